using System.Globalization;
using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Common.Lang;
using Roadwise.Game.Demo;
using Roadwise.Game.Level;
using Roadwise.Game.Native;
using Roadwise.Game.Platform;
using Roadwise.Game.Progression;

namespace Roadwise.Game.Scenes;

/// <summary>
/// The level-run screen "game": the run object, the cameras, the driving HUD, the result panels and
/// the loading overlay. The map and the level arrive as scenes of their own, loaded by the run.
/// </summary>
public static class GameScene
{
    public const string Name = SceneNames.Game;

    private static readonly Color Card = new(0.09f, 0.11f, 0.16f, 0.94f);
    private static readonly Color Dim = new(0f, 0f, 0f, 0.5f);
    private static readonly Color ButtonBlue = new(0.16f, 0.42f, 0.78f, 1f);
    private static readonly Color ButtonGreen = new(0.16f, 0.62f, 0.30f, 1f);
    private static readonly Color ButtonGrey = new(0.30f, 0.33f, 0.40f, 1f);
    private static readonly Color HudDark = new(0.08f, 0.10f, 0.14f, 0.6f);
    private static readonly Color Gold = new(1f, 0.80f, 0.18f, 1f);
    private static readonly Color StarOff = new(1f, 1f, 1f, 0.18f);
    private static readonly Color Lit = new(0.35f, 1f, 0.35f, 1f);

    public static void Build(SceneBuilder b)
    {
        var world = b.World;
        var sun = b.Create("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, 30f, 0f);
        sun.AddComponent<Light>();

        var vehicleCamera = b.Create("VehicleCamera");
        vehicleCamera.AddComponent<Camera>().FarClip = 900f;
        var follow = vehicleCamera.AddComponent<VehicleFollowCamera>();

        var tpsCameraObject = b.Create("TPSCamera");
        tpsCameraObject.AddComponent<Camera>().FarClip = 900f;
        var tpsCamera = tpsCameraObject.AddComponent<ThirdPersonCamera>();

        var sfxObject = b.Create("SFX");
        sfxObject.AddComponent<AudioSource>();
        var sfx = sfxObject.AddComponent(new SFX
        {
            blinker = GameSounds.Blinker,
            warning = GameSounds.Warning,
            seatbelt = GameSounds.Seatbelt,
            pedestrian = GameSounds.Pedestrian,
        });

        var hud = UiBuilder.CreateCanvas(world, "HUD");
        var game = new GameController();
        var eventMessage = new UIEventMessage();
        BuildHud(hud, game, eventMessage, sfx);

        var canvasTps = UiBuilder.CreateCanvas(world, "canvasTPS", sortOrder: 1);
        game.btnEnterVehicle = UiBuilder.CreateButton(canvasTps, "btnEnterVehicle",
            UiLayout.At(UiAnchor.BottomRight, new Vector2(-40f, -40f), new Vector2(150f, 110f)), "F", ButtonGreen, Color.White, 44f, 16f);
        UiBuilder.CreateLabel(canvasTps, "WalkHelp", UiLayout.At(UiAnchor.TopRight, new Vector2(-20f, 16f), new Vector2(520f, 30f)),
            "W/S walk   A/D turn   Shift run   F car", 18f, new Color(1f, 1f, 1f, 0.8f), TextAlignment.TopRight);

        var panels = UiBuilder.CreateCanvas(world, "Panels", sortOrder: 5);
        var demo = new DemoDriver { game = game };
        BuildPanels(panels, game, demo);
        Notice(panels, b);

        var loading = UiBuilder.CreateCanvas(world, "Loading", sortOrder: 10);
        LoadingOverlay(loading);
        AdServices.Place(b);

        var run = b.Create("game");
        game.vehicleCamera = follow;
        game.tpsCamera = tpsCamera;
        game.canvasTPS = canvasTps.GameObject;
        game.characterTemplate = CharacterTemplate.Walker;
        game.vehicleTemplates = [.. VehicleTemplates.All];
        run.AddComponent(game);
        run.AddComponent<ScoreController>();
        run.AddComponent(demo);
        run.AddComponent(eventMessage);
    }

    /// <summary>The loading overlay every screen carries: a dark sheet with the loading text, hidden.</summary>
    public static UILoading LoadingOverlay(Canvas canvas)
    {
        var sheet = UiBuilder.CreatePanel(canvas, "LoadingPanel", UiLayout.Fill, new Color(0.03f, 0.04f, 0.06f, 1f));
        UiBuilder.CreateLabel(sheet, "LoadingText", UiLayout.At(UiAnchor.Center, Vector2.Zero, new Vector2(800f, 80f)),
            Text(LANG.Key.LOADING), 44f, Color.White);
        sheet.GameObject.SetActive(false);
        return canvas.GameObject.AddComponent(new UILoading { loadingGameObject = sheet.GameObject });
    }

    /// <summary>The transient notice of <see cref="UIMessage.Show"/>, hidden until a notice comes.</summary>
    public static void Notice(Canvas canvas, SceneBuilder b)
    {
        // Two lines' room: a notice about the progress file names the file it kept.
        var notice = UiBuilder.CreateObject(canvas, "Message", UiLayout.At(UiAnchor.TopCenter, new Vector2(0f, 210f), new Vector2(1000f, 92f)));
        UiBuilder.CreatePanel(notice, "Backdrop", UiLayout.Fill, new Color(0f, 0f, 0f, 0.55f), 12f).RaycastTarget = false;
        var text = UiBuilder.CreateLabel(notice, "Text", UiLayout.Stretch(10f), "", 28f, Color.White);
        text.Wrap = true;
        notice.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        notice.GameObject.AddComponent(new UIMessageController { text = text });
        notice.GameObject.SetActive(false);
        b.Create("UIMessage").AddComponent(new UIMessage { messageObject = notice.GameObject });
    }

    private static void BuildHud(Canvas hud, GameController game, UIEventMessage eventMessage, SFX sfx)
    {
        game.lblXP = UiBuilder.CreateLabel(hud, "lblXP", UiLayout.At(UiAnchor.TopLeft, new Vector2(24f, 16f), new Vector2(320f, 44f)),
            "XP: 0", 34f, Color.White, TextAlignment.MiddleLeft);
        game.lblXP.Bold = true;

        // The sign is the label's parent: the speed-limit rules show and hide it through the label.
        var sign = UiBuilder.CreatePanel(hud, "SpeedLimitSign", UiLayout.At(UiAnchor.TopLeft, new Vector2(24f, 70f), new Vector2(84f, 84f)),
            new Color(0.85f, 0.1f, 0.08f, 1f), 42f);
        sign.RaycastTarget = false;
        UiBuilder.CreatePanel(sign, "Face", UiLayout.Stretch(9f), Color.White, 33f).RaycastTarget = false;
        game.speedLimit = UiBuilder.CreateLabel(sign, "speedLimit", UiLayout.Fill, "30", 32f, Color.Black);
        game.speedLimit.Bold = true;

        var pause = UiBuilder.CreateButton(hud, "btnPause", UiLayout.At(UiAnchor.TopRight, new Vector2(-24f, 16f), new Vector2(70f, 70f)),
            "II", HudDark, Color.White, 34f, 14f);
        pause.OnClick.AddListener(game.OnPauseClicked);

        var ui = hud.GameObject.AddComponent(new UIController { sfx = sfx });
        ui.leftBlinker = Blinker(hud, "LeftBlinker", "←", -100f);
        ui.rightBlinker = Blinker(hud, "RightBlinker", "→", 100f);
        ui.seatBelt = UiBuilder.CreateButton(hud, "SeatBelt", UiLayout.At(UiAnchor.TopRight, new Vector2(-24f, 104f), new Vector2(180f, 64f)),
            Text(LANG.Key.SEATBELT), new Color(0.80f, 0.20f, 0.12f, 0.95f), Color.White, 28f, 14f);

        var line = UiBuilder.CreateObject(hud, "EventMessage", UiLayout.At(UiAnchor.TopCenter, new Vector2(0f, 120f), new Vector2(760f, 64f)));
        UiBuilder.CreatePanel(line, "Backdrop", UiLayout.Fill, new Color(0f, 0f, 0f, 0.6f), 14f).RaycastTarget = false;
        eventMessage.text = UiBuilder.CreateLabel(line, "Text", UiLayout.Stretch(10f, 4f, 10f, 4f), "", 38f, UIEventMessage.GREEN);
        eventMessage.text.Bold = true;
        eventMessage.canvasGroup = line.GameObject.AddComponent<CanvasGroup>();
        eventMessage.canvasGroup.BlocksRaycasts = false;
        line.GameObject.SetActive(false);

        var readout = UiBuilder.CreateLabel(hud, "Readout", UiLayout.At(UiAnchor.BottomCenter, new Vector2(0f, -20f), new Vector2(420f, 40f)),
            "", 28f, Color.White);
        hud.GameObject.AddComponent(new VehicleReadout { label = readout });

        DrivingControlsBuilder.Pedals(hud);
        game.panelSteeringArrows = DrivingControlsBuilder.Arrows(hud);
        game.panelSteeringJoystick = DrivingControlsBuilder.Joystick(hud);
        var wheel = DrivingControlsBuilder.Wheel(hud);
        wheel.SetActive(false);
        hud.GameObject.AddComponent(new SteeringWheelPanel { panel = wheel });
        game.panelManualTransmission = DrivingControlsBuilder.ManualGear(hud);
        var auto = UiBuilder.CreatePanel(hud, "panelAutoTransmission",
            UiLayout.At(UiAnchor.BottomRight, new Vector2(1f, 1f), new Vector2(-290f, -24f), new Vector2(80f, 60f)), HudDark, 12f);
        auto.RaycastTarget = false;
        UiBuilder.CreateLabel(auto, "Label", UiLayout.Fill, "AUTO", 20f, new Color(1f, 1f, 1f, 0.85f));
        game.panelAutoTransmission = auto.GameObject;

        game.btnExitVehicle = UiBuilder.CreateButton(hud, "btnExitVehicle", UiLayout.At(UiAnchor.MiddleRight, new Vector2(-24f, 0f), new Vector2(110f, 80f)),
            "F", ButtonGrey, Color.White, 40f, 14f);
    }

    private static Toggle Blinker(Canvas hud, string name, string arrow, float x)
    {
        var toggle = UiBuilder.CreateToggle(hud, name, UiLayout.At(UiAnchor.TopCenter, new Vector2(x, 16f), new Vector2(110f, 80f)), false, HudDark, Lit);
        // The toggle helper's square check mark makes way for a lit arrow over a dim one.
        var square = toggle.Graphic!;
        var dim = UiBuilder.CreateLabel(toggle, "Arrow", UiLayout.Fill, arrow, 56f, new Color(1f, 1f, 1f, 0.35f));
        var lit = UiBuilder.CreateLabel(toggle, "Lit", UiLayout.Fill, arrow, 56f, Lit);
        dim.Bold = lit.Bold = true;
        toggle.Graphic = lit;
        square.GameObject.SetActive(false);
        toggle.GameObject.AddComponent(new BlinkerAnimation { toggle = toggle, lit = lit });
        return toggle;
    }

    private static void BuildPanels(Canvas canvas, GameController game, DemoDriver demo)
    {
        var level = LevelSelector.SELECTED_LEVEL_INDEX;

        var start = Sheet(canvas, "panelStart", out var startCard);
        Title(startCard, Text(LANG.Key.MISSION) + " " + (level + 1).ToString(CultureInfo.InvariantCulture));
        Line(startCard, "Goal", Text(LANG.Key.GET_TO_THE_TARGET_PARKING), 34f, 150f, Color.White);
        Line(startCard, "Help", "W/S  ↑/↓   A/D  ←/→   Space   C", 24f, 210f, new Color(1f, 1f, 1f, 0.7f));
        var startButtons = Row(startCard, "panelStartButtons");
        Button(startButtons, "btnStartGo", Text(LANG.Key.LETS_GO), ButtonGreen, game.OnResumeClicked);
        Button(startButtons, "btnStartDemo", "Demo", ButtonBlue, demo.OnDemoClicked);
        Button(startButtons, "btnStartQuit", Text(LANG.Key.BACK), ButtonGrey, game.OnQuitClicked);
        game.panelStart = start;
        game.panelStartButtons = startButtons.GameObject;

        var paused = Sheet(canvas, "panelPaused", out var pausedCard);
        Title(pausedCard, Text(LANG.Key.GAME_PAUSED));
        var pausedButtons = Row(pausedCard, "panelPausedButtons");
        Button(pausedButtons, "btnResume", Text(LANG.Key.PLAY), ButtonGreen, game.OnResumeClicked);
        RestartButton(pausedButtons, game);
        Button(pausedButtons, "btnPausedQuit", Text(LANG.Key.BACK), ButtonGrey, game.OnQuitClicked);
        game.panelPaused = paused;
        game.panelPausedButtons = pausedButtons.GameObject;

        var completed = Sheet(canvas, "panelLevelCompleted", out var completedCard);
        Title(completedCard, Text(LANG.Key.LEVEL_COMPLETED));
        game.completedStars = Stars(completedCard);
        game.completedXP = Line(completedCard, "completedXP", "", 34f, 230f, UIEventMessage.GREEN);
        var completedButtons = Row(completedCard, "panelLevelCompletedButtons");
        RestartButton(completedButtons, game);
        Button(completedButtons, "btnNextLevel", Text(LANG.Key.NEXT), ButtonGreen, game.OnNextLevelClicked);
        Button(completedButtons, "btnCompletedQuit", Text(LANG.Key.BACK), ButtonGrey, game.OnQuitClicked);
        game.panelLevelCompleted = completed;
        game.panelLevelCompletedButtons = completedButtons.GameObject;

        var gameCompleted = Sheet(canvas, "panelGameCompleted", out var gameCompletedCard);
        Title(gameCompletedCard, Text(LANG.Key.CONGRATULATIONS));
        var final = Line(gameCompletedCard, "FinalMessage", Text(LANG.Key.FINAL_MESSAGE), 30f, 170f, Color.White);
        final.Wrap = true;
        var gameCompletedButtons = Row(gameCompletedCard, "panelGameCompletedButtons");
        RestartButton(gameCompletedButtons, game);
        Button(gameCompletedButtons, "btnGameCompletedQuit", Text(LANG.Key.BACK), ButtonGrey, game.OnQuitClicked);
        game.panelGameCompleted = gameCompleted;

        var failed = Sheet(canvas, "panelLevelFailed", out var failedCard);
        Title(failedCard, Text(LANG.Key.LEVEL_FAILED), UIEventMessage.RED);
        game.lblLevelFailedDetails = Line(failedCard, "lblLevelFailedDetails", "", 34f, 150f, Color.White);
        game.lblLevelFailedXp = Line(failedCard, "lblLevelFailedXp", "", 38f, 220f, UIEventMessage.RED);
        game.lblLevelFailedXp.Bold = true;
        var failedButtons = Row(failedCard, "panelLevelFailedButtons");
        RestartButton(failedButtons, game);
        Button(failedButtons, "btnFailedQuit", Text(LANG.Key.BACK), ButtonGrey, game.OnQuitClicked);
        game.panelLevelFailed = failed;
        game.panelLevelFailedButtons = failedButtons.GameObject;
    }

    /// <summary>A hidden full-screen sheet that keeps the pointer off the HUD, with a card in the middle.</summary>
    private static GameObject Sheet(Canvas canvas, string name, out Panel card)
    {
        var sheet = UiBuilder.CreatePanel(canvas, name, UiLayout.Fill, Dim);
        card = UiBuilder.CreatePanel(sheet, "Card", UiLayout.At(UiAnchor.Center, Vector2.Zero, new Vector2(680f, 420f)), Card, 20f);
        sheet.GameObject.SetActive(false);
        return sheet.GameObject;
    }

    private static void Title(Panel card, string text, Color? color = null)
    {
        var title = UiBuilder.CreateLabel(card, "Title", UiLayout.At(UiAnchor.TopCenter, new Vector2(0f, 30f), new Vector2(640f, 70f)),
            text, 50f, color ?? Gold);
        title.Bold = true;
    }

    private static Label Line(Panel card, string name, string text, float size, float y, Color color) =>
        UiBuilder.CreateLabel(card, name, UiLayout.At(UiAnchor.TopCenter, new Vector2(0f, y), new Vector2(620f, size * 1.6f)), text, size, color);

    /// <summary>The row of buttons along the bottom of a card; its buttons are spread evenly by <see cref="Button"/>.</summary>
    private static RectTransform Row(Panel card, string name) =>
        UiBuilder.CreateObject(card, name, UiLayout.At(UiAnchor.BottomCenter, new Vector2(0f, -30f), new Vector2(620f, 90f)));

    private static Button Button(RectTransform row, string name, string caption, Color color, Action onClick)
    {
        var button = UiBuilder.CreateButton(row, name, UiLayout.Fill, caption, color, Color.White, 32f, 14f);
        button.OnClick.AddListener(onClick);
        Spread(row);
        return button;
    }

    private static void RestartButton(RectTransform row, GameController game)
    {
        var button = UiBuilder.CreateButton(row, "btnRestart", UiLayout.Fill, "", ButtonBlue, Color.White, 32f, 14f);
        var icon = UiBuilder.CreateImage(button, "Icon", UiLayout.At(UiAnchor.Center, Vector2.Zero, new Vector2(60f, 60f)), HudIcons.Restart, Color.White);
        icon.RaycastTarget = false;
        button.OnClick.AddListener(game.OnRestartClicked);
        Spread(row);
    }

    // Re-spaces the row's buttons each time one is added: equal widths, 20 units apart.
    private static void Spread(RectTransform row)
    {
        const float gap = 20f;
        var children = row.Transform.Children;
        var width = (620f - gap * (children.Count - 1)) / children.Count;
        for (var i = 0; i < children.Count; i++)
        {
            var x = -310f + width / 2f + i * (width + gap);
            RectTransform.Of(children[i].GameObject).SetLayout(UiLayout.At(UiAnchor.Center, new Vector2(x, 0f), new Vector2(width, 84f)));
        }
    }

    private static LevelStars Stars(Panel card)
    {
        var row = UiBuilder.CreateObject(card, "completedStars", UiLayout.At(UiAnchor.TopCenter, new Vector2(0f, 110f), new Vector2(330f, 100f)));
        var on = new GameObject[3];
        var off = new GameObject[3];
        for (var i = 0; i < 3; i++)
        {
            var layout = UiLayout.At(UiAnchor.Center, new Vector2((i - 1) * 110f, i == 1 ? -8f : 4f), new Vector2(96f, 96f));
            var dark = UiBuilder.CreateImage(row, "StarOff" + (i + 1), layout, HudIcons.Star, StarOff);
            var lit = UiBuilder.CreateImage(row, "Star" + (i + 1), layout, HudIcons.Star, Gold);
            dark.RaycastTarget = lit.RaycastTarget = false;
            off[i] = dark.GameObject;
            on[i] = lit.GameObject;
        }
        return row.GameObject.AddComponent(new LevelStars { starsOn = on, starsOff = off });
    }

    private static string Text(LANG.Key key) => Localizator.Instance.GetString(key);
}
