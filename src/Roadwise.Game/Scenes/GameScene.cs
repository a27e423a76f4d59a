/*
 * Assembles the objects of a level run and wires them to one GameController. Build makes the
 * cameras, sounds and canvases; BuildHud and BuildPanels create the widgets and store them in the
 * controller's fields, and the finished controller then joins the "game" object. Button clicks
 * lead back to handlers on that controller or on the demo driver. Game mode, selected level,
 * language and the route map setting are read while building, so they must be settled before Build
 * runs. The remaining helpers lay out the cards, rows and stars the panels share.
 */
using System.Globalization;
using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Common.Lang;
using Roadwise.Game.Demo;
using Roadwise.Game.Level;
using Roadwise.Game.Menus;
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
    private static readonly Color HudDark = new(0.08f, 0.10f, 0.14f, 0.6f);
    private static readonly Color StarOff = new(1f, 1f, 1f, 0.18f);
    /// <summary>
    /// Shared by the lit blinker arrows and the route map switch, so a change here shows in both.
    /// </summary>
    private static readonly Color Lit = new(0.35f, 1f, 0.35f, 1f);

    public static void Build(SceneBuilder b)
    {
        var world = b.World;
        b.Sun(new Vector3(50f, 30f, 0f));

        var vehicleCamera = b.Create("VehicleCamera");
        var mainCamera = vehicleCamera.AddComponent<Camera>();
        mainCamera.FarClip = 900f;
        // The mask comes from the minimap's builder: whatever lies on layers outside it stays out
        // of the driving view. The walking camera takes the same mask, so both views show the same
        // world.
        mainCamera.CullingMask = MinimapBuilder.WorldLayers;
        var follow = vehicleCamera.AddComponent<VehicleFollowCamera>();

        var tpsCameraObject = b.Create("TPSCamera");
        var walkingCamera = tpsCameraObject.AddComponent<Camera>();
        walkingCamera.FarClip = 900f;
        walkingCamera.CullingMask = MinimapBuilder.WorldLayers;
        var tpsCamera = tpsCameraObject.AddComponent<ThirdPersonCamera>();

        var sfxObject = b.Create("SFX");
        sfxObject.AddComponent<AudioSource>();
        // Kept in a local because BuildHud hands it to the UIController.
        var sfx = sfxObject.AddComponent(new SFX
        {
            blinker = GameSounds.Blinker,
            warning = GameSounds.Warning,
            seatbelt = GameSounds.Seatbelt,
            pedestrian = GameSounds.Pedestrian,
        });

        var hud = UiBuilder.CreateCanvas(world, "HUD");
        // Created on its own, not yet on an object, so that the UI code can fill its fields and
        // bind its handlers first. The same instance must be the one added to the run object
        // below, or the buttons would call a controller that is not in the world.
        var game = new GameController();
        var eventMessage = new UIEventMessage();
        BuildHud(hud, game, eventMessage, sfx);

        var canvasTps = UiBuilder.CreateCanvas(world, "canvasTPS", sortOrder: 1);
        // Behind the walking controls, the whole screen is the look pad: a drag turns the view.
        UiBuilder.CreatePanel(canvasTps, "LookPad", UiLayout.Fill, Color.Clear).GameObject.AddComponent<InputTouchpad>();
        // Created after the look pad, so it lies over the pad and takes its own clicks. Created
        // before it, the full-screen pad would cover the button.
        game.btnEnterVehicle = UiBuilder.CreateButton(canvasTps, "btnEnterVehicle",
            UiLayout.At(UiAnchor.BottomRight, new Vector2(-40f, -40f), new Vector2(150f, 110f)), "F", MenuKit.Green, Color.White, 44f, 16f);
        UiBuilder.CreateLabel(canvasTps, "WalkHelp", UiLayout.At(UiAnchor.TopRight, new Vector2(-110f, 30f), new Vector2(900f, 30f)),
            "W S  " + Text(LANG.Key.KEY_WALK) + "    A D  " + Text(LANG.Key.KEY_TURN) + "    SHIFT  " + Text(LANG.Key.KEY_RUN) + "    F  " + Text(LANG.Key.KEY_ENTER_EXIT),
            20f, new Color(1f, 1f, 1f, 0.85f), TextAlignment.MiddleRight);

        var panels = UiBuilder.CreateCanvas(world, "Panels", sortOrder: 5);
        // Has to exist before BuildPanels, which binds the start panel's demo button to it.
        var demo = new DemoDriver { game = game };
        var mapSwitch = BuildPanels(panels, game, demo);
        var keys = KeyHelpPanel.Build(panels, MainMenuState.GAME_MODE == MainMenuState.GameMode.FREE_RIDE);
        Notice(panels, b);

        // Sort order 10, against 5 for the panels and 1 for the walking controls, lets the loading
        // sheet cover them.
        var loading = UiBuilder.CreateCanvas(world, "Loading", sortOrder: 10);
        LoadingOverlay(loading);
        AdServices.Place(b);

        var run = b.Create("game");
        game.vehicleCamera = follow;
        game.tpsCamera = tpsCamera;
        game.canvasTPS = canvasTps.GameObject;
        game.characterTemplate = CharacterTemplate.Walker;
        // The spread makes a new collection, so adding or removing entries in the controller's own
        // leaves VehicleTemplates.All as it is. The templates themselves are shared.
        game.vehicleTemplates = [.. VehicleTemplates.All];
        // By now the HUD, the panels, both cameras and the templates are in the controller's
        // fields. New fields should be set above this line, so that the component never enters the
        // world half filled.
        run.AddComponent(game);
        run.AddComponent<ScoreController>();
        run.AddComponent(demo);
        run.AddComponent(eventMessage);
        // The lookup finds the UIController that BuildHud put on the HUD's object, so BuildHud
        // must have run before this.
        run.AddComponent(new RunKeys { game = game, hud = hud.GameObject.GetComponent<UIController>(), panelKeys = keys });

        // Sits under the speed-limit sign, which ends at 76 + 84 = 160; the map takes 170 to 390
        // down the left edge.
        var minimap = MinimapBuilder.Build(world, hud, UiLayout.At(UiAnchor.TopLeft, new Vector2(24f, 170f), new Vector2(220f, 220f)));
        // Ties together pieces made in three places: the controller, the minimap just built and
        // the switch that BuildPanels returned from the pause card.
        run.AddComponent(new RouteMap
        {
            game = game,
            minimapImage = minimap.Image,
            minimapCamera = minimap.Camera,
            playerIndicator = minimap.Player,
            targetIndicator = minimap.Target,
            toggle = mapSwitch,
        });
    }

    /// <summary>The loading overlay every screen carries: a dark sheet with the loading text, hidden.</summary>
    public static UILoading LoadingOverlay(Canvas canvas)
    {
        var sheet = UiBuilder.CreatePanel(canvas, "LoadingPanel", UiLayout.Fill, new Color(0.03f, 0.04f, 0.06f, 1f));
        UiBuilder.CreateLabel(sheet, "LoadingText", UiLayout.At(UiAnchor.Center, Vector2.Zero, new Vector2(800f, 80f)),
            Text(LANG.Key.LOADING), 44f, Color.White);
        sheet.GameObject.SetActive(false);
        // The component goes on the canvas's object and not on the sheet, because the sheet starts
        // switched off and the component has to stay reachable to show it.
        return canvas.GameObject.AddComponent(new UILoading { loadingGameObject = sheet.GameObject });
    }

    /// <summary>The transient notice of <see cref="UIMessage.Show"/>, hidden until a notice comes.</summary>
    public static void Notice(Canvas canvas, SceneBuilder b)
    {
        // Two lines' room: a notice about the progress file names the file it kept.
        var notice = UiBuilder.CreateObject(canvas, "Message", UiLayout.At(UiAnchor.TopCenter, new Vector2(0f, 210f), new Vector2(1000f, 92f)));
        UiBuilder.CreatePanel(notice, "Backdrop", UiLayout.Fill, new Color(0f, 0f, 0f, 0.55f), 12f).RaycastTarget = false;
        // Starts empty; the UIMessageController added below holds this label.
        var text = UiBuilder.CreateLabel(notice, "Text", UiLayout.Stretch(10f), "", 28f, Color.White);
        text.Wrap = true;
        // The notice lies over the buttons near the top of the screen, so it must let clicks
        // through while it shows.
        notice.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        notice.GameObject.AddComponent(new UIMessageController { text = text });
        notice.GameObject.SetActive(false);
        // Gets an object of its own, since the notice itself starts inactive. It holds the
        // reference through which the notice can be switched on.
        b.Create("UIMessage").AddComponent(new UIMessage { messageObject = notice.GameObject });
    }

    /// <summary>
    /// Builds the driving display and leaves the widgets that change during a run in the fields of
    /// game and eventMessage. Neither is on an object yet; Build adds both later. What must vanish
    /// while the player walks belongs under the driving panel, the rest directly under the HUD.
    /// </summary>
    private static void BuildHud(Canvas hud, GameController game, UIEventMessage eventMessage, SFX sfx)
    {
        var freeRide = MainMenuState.GAME_MODE == MainMenuState.GameMode.FREE_RIDE;
        var xp = UiBuilder.CreateObject(hud, "RunXP", UiLayout.At(UiAnchor.TopLeft, new Vector2(24f, 8f), new Vector2(200f, 62f)));
        // The menu's "XP:" is the total; this one is the drive's own, and says so.
        UiBuilder.CreateLabel(xp, "Caption", UiLayout.At(UiAnchor.TopLeft, Vector2.Zero, new Vector2(200f, 20f)),
            Text(LANG.Key.XP_THIS_RUN), 17f, new Color(1f, 1f, 1f, 0.7f), TextAlignment.MiddleLeft);
        game.lblXP = UiBuilder.CreateLabel(xp, "lblXP", UiLayout.At(UiAnchor.TopLeft, new Vector2(0f, 18f), new Vector2(200f, 44f)),
            "XP: 0", 34f, Color.White, TextAlignment.MiddleLeft);
        // The label exists in free ride too, under a hidden parent, so code that writes the XP
        // text needs no special case for that mode.
        game.lblXP.Bold = true;
        // Free ride has no rules to earn by: nothing on screen counts.
        xp.GameObject.SetActive(!freeRide);

        // The sign is the label's parent: the speed-limit rules show and hide it through the label.
        var sign = UiBuilder.CreatePanel(hud, "SpeedLimitSign", UiLayout.At(UiAnchor.TopLeft, new Vector2(24f, 76f), new Vector2(84f, 84f)),
            new Color(0.85f, 0.1f, 0.08f, 1f), 42f);
        sign.RaycastTarget = false;
        // The radius is half the side, which turns the square into a disc: 42 for the sign's 84,
        // and 33 for the face, whose side is 84 - 2 * 9 = 66. The red ring is the 9 left around
        // it.
        UiBuilder.CreatePanel(sign, "Face", UiLayout.Stretch(9f), Color.White, 33f).RaycastTarget = false;
        game.speedLimit = UiBuilder.CreateLabel(sign, "speedLimit", UiLayout.Fill, "30", 32f, Color.Black);
        game.speedLimit.Bold = true;

        var pause = UiBuilder.CreateButton(hud, "btnPause", UiLayout.At(UiAnchor.TopRight, new Vector2(-24f, 16f), new Vector2(70f, 70f)),
            "II", HudDark, Color.White, 34f, 14f);
        // Binds to this very controller instance, before it has an object.
        pause.OnClick.AddListener(game.OnPauseClicked);

        // What comes next on the route, under the blinkers; the score events show below it.
        var guide = UiBuilder.CreateObject(hud, "RouteGuide", UiLayout.At(UiAnchor.TopCenter, new Vector2(0f, 102f), new Vector2(700f, 40f)));
        UiBuilder.CreatePanel(guide, "Backdrop", UiLayout.Fill, new Color(0.05f, 0.2f, 0.45f, 0.75f), 12f).RaycastTarget = false;
        var guideText = UiBuilder.CreateLabel(guide, "Text", UiLayout.Stretch(10f, 2f, 10f, 2f), "", 24f, Color.White);
        guideText.Bold = true;
        hud.GameObject.AddComponent(new RouteGuide { game = game, label = guideText, line = guide.GameObject });

        // The top centre is stacked by hand: blinkers from 16 to 96, the route guide from 102 to
        // 142, this line from 152 to 216. Changing one height means moving those below it.
        var line = UiBuilder.CreateObject(hud, "EventMessage", UiLayout.At(UiAnchor.TopCenter, new Vector2(0f, 152f), new Vector2(760f, 64f)));
        UiBuilder.CreatePanel(line, "Backdrop", UiLayout.Fill, new Color(0f, 0f, 0f, 0.6f), 14f).RaycastTarget = false;
        eventMessage.text = UiBuilder.CreateLabel(line, "Text", UiLayout.Stretch(10f, 4f, 10f, 4f), "", 38f, UIEventMessage.GREEN);
        eventMessage.text.Bold = true;
        eventMessage.canvasGroup = line.GameObject.AddComponent<CanvasGroup>();
        // A passing message must not catch clicks or drags meant for what lies beneath.
        eventMessage.canvasGroup.BlocksRaycasts = false;
        line.GameObject.SetActive(false);

        // Everything for driving, in one place: free ride hides it all while the player walks.
        var driving = UiBuilder.CreateObject(hud, "panelDriving", UiLayout.Fill);
        game.panelDriving = driving.GameObject;
        // Goes on the HUD's object, where Build looks it up for the run's keys. The blinkers and
        // the belt are set just after, through the returned reference.
        var ui = hud.GameObject.AddComponent(new UIController { sfx = sfx });
        // Offsets of -100 and 100 with a width of 110 leave 90 free between the two arrows.
        ui.leftBlinker = Blinker(driving, "LeftBlinker", "←", -100f);
        ui.rightBlinker = Blinker(driving, "RightBlinker", "→", 100f);
        // In free ride the belt field stays unset, so code that uses it has to allow for null.
        if (!freeRide)
        {
            // Free ride checks no belt.
            ui.seatBelt = UiBuilder.CreateButton(driving, "SeatBelt", UiLayout.At(UiAnchor.TopRight, new Vector2(-24f, 104f), new Vector2(180f, 64f)),
                Text(LANG.Key.SEATBELT), new Color(0.80f, 0.20f, 0.12f, 0.95f), Color.White, 28f, 14f);
        }

        // Above the pedals and the gear buttons, where it never meets them however narrow the window.
        // Its parts sit about its middle, the limiter's last: this box ends where they do.
        var readout = UiBuilder.CreateLabel(driving, "Readout", UiLayout.At(UiAnchor.BottomRight, new Vector2(1f, 1f), new Vector2(-24f, -206f), new Vector2(556f, 40f)),
            "", 28f, Color.White);
        // No vehicle is passed, because Build creates none; the sandbox scene, which has its car
        // at hand, sets one.
        hud.GameObject.AddComponent(new VehicleReadout { label = readout });

        DrivingControlsBuilder.Pedals(driving);
        game.panelSteeringArrows = DrivingControlsBuilder.Arrows(driving);
        game.panelSteeringJoystick = DrivingControlsBuilder.Joystick(driving);
        var wheel = DrivingControlsBuilder.Wheel(driving);
        wheel.SetActive(false);
        // The wheel starts hidden. Its SteeringWheelPanel sits on the HUD's object, so it is not
        // switched off along with the wheel it holds.
        hud.GameObject.AddComponent(new SteeringWheelPanel { panel = wheel });
        game.panelManualTransmission = DrivingControlsBuilder.ManualGear(driving);
        var auto = UiBuilder.CreatePanel(driving, "panelAutoTransmission",
            UiLayout.At(UiAnchor.BottomRight, new Vector2(1f, 1f), new Vector2(-290f, -24f), new Vector2(80f, 60f)), HudDark, 12f);
        auto.RaycastTarget = false;
        // The caption depends on the language and has only 80 - 2 * 4 = 72 units of width, so a
        // long word shrinks instead of running over.
        UiBuilder.CreateLabel(auto, "Label", UiLayout.Stretch(4f), Text(LANG.Key.GEARBOX_AUTO), 20f, new Color(1f, 1f, 1f, 0.85f)).ShrinkToFit = true;
        game.panelAutoTransmission = auto.GameObject;

        // Being a child of the driving panel, it disappears together with it. Its counterpart for
        // getting in sits on the walking canvas and carries the same key letter.
        game.btnExitVehicle = UiBuilder.CreateButton(driving, "btnExitVehicle", UiLayout.At(UiAnchor.MiddleRight, new Vector2(-24f, 0f), new Vector2(110f, 80f)),
            "F", MenuKit.Grey, Color.White, 40f, 14f);
    }

    /// <summary>
    /// Makes one indicator arrow at x units from the top centre. It starts off, and the toggle's
    /// own graphic ends up being the lit arrow, so switching the toggle shows or hides the light.
    /// </summary>
    private static Toggle Blinker(Component hud, string name, string arrow, float x)
    {
        var toggle = UiBuilder.CreateToggle(hud, name, UiLayout.At(UiAnchor.TopCenter, new Vector2(x, 16f), new Vector2(110f, 80f)), false, HudDark, Lit);
        // The toggle helper's square check mark makes way for a lit arrow over a dim one.
        var square = toggle.Graphic!;
        var dim = UiBuilder.CreateLabel(toggle, "Arrow", UiLayout.Fill, arrow, 56f, new Color(1f, 1f, 1f, 0.35f));
        // Created after the dim arrow with the same layout, so it covers it when shown.
        var lit = UiBuilder.CreateLabel(toggle, "Lit", UiLayout.Fill, arrow, 56f, Lit);
        dim.Bold = lit.Bold = true;
        // The old graphic was saved above, before this line replaces it; read afterwards, it would
        // be the lit arrow, and the next line would hide the wrong one.
        toggle.Graphic = lit;
        square.GameObject.SetActive(false);
        toggle.GameObject.AddComponent(new BlinkerAnimation { toggle = toggle, lit = lit });
        return toggle;
    }

    /// <summary>The start, pause and result panels; returns the pause panel's route map switch.</summary>
    private static Toggle BuildPanels(Canvas canvas, GameController game, DemoDriver demo)
    {
        // Counts from zero; the start card adds one, so index 0 reads as mission 1.
        var level = LevelSelector.SELECTED_LEVEL_INDEX;

        var freeRide = MainMenuState.GAME_MODE == MainMenuState.GameMode.FREE_RIDE;
        var start = Sheet(canvas, "panelStart", out var startCard);
        var hint = new Color(1f, 1f, 1f, 0.7f);
        if (freeRide)
        {
            // Nothing to reach and no rules: the panel says how to get about.
            Title(startCard, Text(LANG.Key.FREE_RIDE));
            Line(startCard, "Goal", "F  " + Text(LANG.Key.KEY_ENTER_EXIT), 30f, 140f, Color.White);
            Line(startCard, "Walk", "W S  " + Text(LANG.Key.KEY_WALK) + "    A D  " + Text(LANG.Key.KEY_TURN) + "    SHIFT  " + Text(LANG.Key.KEY_RUN), 24f, 196f, hint);
        }
        else
        {
            Title(startCard, Text(LANG.Key.MISSION) + " " + (level + 1).ToString(CultureInfo.InvariantCulture));
            Line(startCard, "Goal", Text(LANG.Key.GET_TO_THE_TARGET_PARKING), 34f, 150f, Color.White);
        }
        Line(startCard, "Help", "F1 / H  " + Text(LANG.Key.KEYS), 24f, 238f, hint);
        var startButtons = Row(startCard, "panelStartButtons");
        // The keys start on the button that begins the run. Buttons stand from left to right in
        // the order they are created, so the calls below also set the order on screen.
        Focus(startButtons, Button(startButtons, "btnStartGo", Text(LANG.Key.LETS_GO), MenuKit.Green, game.OnResumeClicked));
        if (!freeRide)
        {
            // The demo drives a level's route; free ride has none.
            Button(startButtons, "btnStartDemo", Text(LANG.Key.DEMO), MenuKit.Blue, demo.OnDemoClicked);
        }
        Button(startButtons, "btnStartQuit", Text(LANG.Key.BACK), MenuKit.Grey, game.OnQuitClicked);
        game.panelStart = start;
        // The controller gets the button row separately from the sheet, so it can treat the
        // buttons apart from the panel.
        game.panelStartButtons = startButtons.GameObject;

        var paused = Sheet(canvas, "panelPaused", out var pausedCard);
        Title(pausedCard, Text(LANG.Key.GAME_PAUSED));
        var pausedButtons = Row(pausedCard, "panelPausedButtons");
        // The route map can be switched here as well as with M.
        var mapSwitch = UiBuilder.CreateToggle(pausedCard, "RouteMapToggle", UiLayout.At(UiAnchor.TopCenter, new Vector2(-150f, 160f), new Vector2(56f, 56f)),
            Settings.GetRouteMap(), MenuKit.Grey, Lit);
        UiBuilder.CreateLabel(pausedCard, "RouteMapLabel", UiLayout.At(UiAnchor.TopCenter, new Vector2(60f, 160f), new Vector2(340f, 56f)),
            "M  " + Text(LANG.Key.ROUTE_MAP), 30f, Color.White, TextAlignment.MiddleLeft);
        // In multiplayer the switch is hidden but still created and returned, so RouteMap has a
        // toggle in that mode as well.
        mapSwitch.GameObject.SetActive(MainMenuState.GAME_MODE != MainMenuState.GameMode.MULTIPLAYER);
        Focus(pausedButtons, Button(pausedButtons, "btnResume", Text(LANG.Key.PLAY), MenuKit.Green, game.OnResumeClicked));
        RestartButton(pausedButtons, game);
        Button(pausedButtons, "btnPausedQuit", Text(LANG.Key.BACK), MenuKit.Grey, game.OnQuitClicked);
        game.panelPaused = paused;
        game.panelPausedButtons = pausedButtons.GameObject;

        var completed = Sheet(canvas, "panelLevelCompleted", out var completedCard);
        Title(completedCard, Text(LANG.Key.LEVEL_COMPLETED));
        game.completedStars = Stars(completedCard);
        // Left empty here and stored in the controller, since the XP is known only when the level
        // ends.
        game.completedXP = Line(completedCard, "completedXP", "", 34f, 230f, UIEventMessage.GREEN);
        var completedButtons = Row(completedCard, "panelLevelCompletedButtons");
        RestartButton(completedButtons, game);
        // Restart stands first in the row, yet the keys start on Next: the focus follows the way
        // forward, not the position.
        Focus(completedButtons, Button(completedButtons, "btnNextLevel", Text(LANG.Key.NEXT), MenuKit.Green, game.OnNextLevelClicked));
        Button(completedButtons, "btnCompletedQuit", Text(LANG.Key.BACK), MenuKit.Grey, game.OnQuitClicked);
        // Takes the whole sheet, not the card, because the list is placed against the bottom of
        // the screen.
        game.lblCompletedEvents = EndEvents(completed);
        game.panelLevelCompleted = completed;
        game.panelLevelCompletedButtons = completedButtons.GameObject;

        var gameCompleted = Sheet(canvas, "panelGameCompleted", out var gameCompletedCard);
        Title(gameCompletedCard, Text(LANG.Key.CONGRATULATIONS));
        var final = Line(gameCompletedCard, "FinalMessage", Text(LANG.Key.FINAL_MESSAGE), 30f, 170f, Color.White);
        // A sentence at size 30 can be wider than the line's 620 units, so it has to wrap.
        final.Wrap = true;
        var gameCompletedButtons = Row(gameCompletedCard, "panelGameCompletedButtons");
        RestartButton(gameCompletedButtons, game);
        Focus(gameCompletedButtons, Button(gameCompletedButtons, "btnGameCompletedQuit", Text(LANG.Key.BACK), MenuKit.Grey, game.OnQuitClicked));
        game.panelGameCompleted = gameCompleted;

        var failed = Sheet(canvas, "panelLevelFailed", out var failedCard);
        Title(failedCard, Text(LANG.Key.LEVEL_FAILED), UIEventMessage.RED);
        game.lblLevelFailedDetails = Line(failedCard, "lblLevelFailedDetails", "", 34f, 150f, Color.White);
        game.lblLevelFailedXp = Line(failedCard, "lblLevelFailedXp", "", 38f, 220f, UIEventMessage.RED);
        game.lblLevelFailedXp.Bold = true;
        var failedButtons = Row(failedCard, "panelLevelFailedButtons");
        // After a failure the way forward is another try, so the keys start on restart here.
        Focus(failedButtons, RestartButton(failedButtons, game));
        Button(failedButtons, "btnFailedQuit", Text(LANG.Key.BACK), MenuKit.Grey, game.OnQuitClicked);
        game.lblFailedEvents = EndEvents(failed);
        game.panelLevelFailed = failed;
        game.panelLevelFailedButtons = failedButtons.GameObject;
        return mapSwitch;
    }

    /// <summary>A hidden full-screen sheet that keeps the pointer off the HUD, with a card in the middle.</summary>
    private static GameObject Sheet(Canvas canvas, string name, out Panel card)
    {
        var sheet = UiBuilder.CreatePanel(canvas, name, UiLayout.Fill, Dim);
        // The card is a child of the sheet, so showing or hiding the sheet takes it along. Lines
        // and button rows are 620 wide, which leaves 30 free on both sides of the 680.
        card = UiBuilder.CreatePanel(sheet, "Card", UiLayout.At(UiAnchor.Center, Vector2.Zero, new Vector2(680f, 420f)), Card, 20f);
        sheet.GameObject.SetActive(false);
        return sheet.GameObject;
    }

    /// <summary>Below a result panel's card: the events counted as the level ended, one a line.</summary>
    private static Label EndEvents(GameObject sheet)
    {
        // The list takes the lowest 12 + 130 = 142 units. The centred card is 420 high, so the two
        // stay apart while the canvas is taller than 420 + 2 * 142 = 704.
        var list = UiBuilder.CreateLabel(RectTransform.Of(sheet), "EndEvents", UiLayout.At(UiAnchor.BottomCenter, new Vector2(0f, -12f), new Vector2(900f, 130f)),
            "", 22f, Color.White, TextAlignment.TopCenter);
        list.Wrap = true;
        return list;
    }

    /// <summary>
    /// Without a colour the heading is gold; the failure card passes red.
    /// </summary>
    private static void Title(Panel card, string text, Color? color = null)
    {
        var title = UiBuilder.CreateLabel(card, "Title", UiLayout.At(UiAnchor.TopCenter, new Vector2(0f, 30f), new Vector2(640f, 70f)),
            text, 50f, color ?? MenuKit.Gold);
        title.Bold = true;
    }

    /// <summary>
    /// Adds one centred line whose box is 1.6 times the text size high: size 34 gives 54.4. y is
    /// measured down from the card's top, and callers choose it so that lines do not meet.
    /// </summary>
    private static Label Line(Panel card, string name, string text, float size, float y, Color color) =>
        UiBuilder.CreateLabel(card, name, UiLayout.At(UiAnchor.TopCenter, new Vector2(0f, y), new Vector2(620f, size * 1.6f)), text, size, color);

    /// <summary>The row of buttons along the bottom of a card; its buttons are spread evenly by <see cref="Button"/>.</summary>
    private static RectTransform Row(Panel card, string name) =>
        UiBuilder.CreateObject(card, name, UiLayout.At(UiAnchor.BottomCenter, new Vector2(0f, -30f), new Vector2(620f, 90f)));

    private static Button Button(RectTransform row, string name, string caption, Color color, Action onClick)
    {
        // The fill layout is only a start: the Spread call below gives this button and those
        // before it their real places.
        var button = UiBuilder.CreateButton(row, name, UiLayout.Fill, caption, color, Color.White, 32f, 14f);
        button.OnClick.AddListener(onClick);
        Spread(row);
        return button;
    }

    /// <summary>
    /// Like Button, but with a picture in place of the caption, so it needs no translation. It also
    /// takes its place in the row through Spread.
    /// </summary>
    private static Button RestartButton(RectTransform row, GameController game)
    {
        var button = UiBuilder.CreateButton(row, "btnRestart", UiLayout.Fill, "", MenuKit.Blue, Color.White, 32f, 14f);
        var icon = UiBuilder.CreateImage(button, "Icon", UiLayout.At(UiAnchor.Center, Vector2.Zero, new Vector2(60f, 60f)), HudIcons.Restart, Color.White);
        // The picture lies over the middle of the button and would otherwise take the click
        // itself.
        icon.RaycastTarget = false;
        button.OnClick.AddListener(game.OnRestartClicked);
        Spread(row);
        return button;
    }

    /// <summary>While the row is shown the keys work on it, starting on its way forward.</summary>
    private static void Focus(RectTransform row, Button first) => row.GameObject.AddComponent<FocusScope>().First = first;

    // Re-spaces the row's buttons each time one is added: equal widths, 20 units apart.
    private static void Spread(RectTransform row)
    {
        const float gap = 20f;
        var children = row.Transform.Children;
        // Shares the row's 620 units after taking out the gaps: one button gets 620, two get 300
        // each, three about 193. The row must already hold a button, as the count is the divisor.
        var width = (620f - gap * (children.Count - 1)) / children.Count;
        for (var i = 0; i < children.Count; i++)
        {
            // Works from the row's left edge at -310 to the button's centre. Two buttons land at
            // -160 and 160, three at about -213, 0 and 213.
            var x = -310f + width / 2f + i * (width + gap);
            // Resizes whatever is in the row, so a row must hold nothing but buttons. The 620 and
            // 310 above belong to the width set in Row and have to change with it.
            RectTransform.Of(children[i].GameObject).SetLayout(UiLayout.At(UiAnchor.Center, new Vector2(x, 0f), new Vector2(width, 84f)));
        }
    }

    /// <summary>
    /// Lays a gold star over a dim one at three places and hands both sets to LevelStars. Index i
    /// in the two arrays is the same place, counted from the left.
    /// </summary>
    private static LevelStars Stars(Panel card)
    {
        var row = UiBuilder.CreateObject(card, "completedStars", UiLayout.At(UiAnchor.TopCenter, new Vector2(0f, 110f), new Vector2(330f, 100f)));
        var on = new GameObject[3];
        var off = new GameObject[3];
        for (var i = 0; i < 3; i++)
        {
            // Centres fall at -110, 0 and 110, and the middle star sits 12 units higher, as y
            // grows downwards.
            var layout = UiLayout.At(UiAnchor.Center, new Vector2((i - 1) * 110f, i == 1 ? -8f : 4f), new Vector2(96f, 96f));
            var dark = UiBuilder.CreateImage(row, "StarOff" + (i + 1), layout, HudIcons.Star, StarOff);
            // Must come after the dim star, since it shares the layout and has to cover it.
            var lit = UiBuilder.CreateImage(row, "Star" + (i + 1), layout, HudIcons.Star, MenuKit.Gold);
            dark.RaycastTarget = lit.RaycastTarget = false;
            off[i] = dark.GameObject;
            on[i] = lit.GameObject;
        }
        return row.GameObject.AddComponent(new LevelStars { starsOn = on, starsOff = off });
    }

    /// <summary>
    /// Looks the text up once, while the scene is built. The labels keep plain strings, so a later
    /// change of language does not reach them from here.
    /// </summary>
    private static string Text(LANG.Key key) => Localizator.Instance.GetString(key);
}
