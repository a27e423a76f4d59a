using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Common.Lang;
using Roadwise.Game.Menus;
using Roadwise.Game.Native;
using Roadwise.Game.Platform;

namespace Roadwise.Game.Scenes;

/// <summary>
/// The main menu "main" for now: the XP total, one button that starts the city's first level in
/// career mode, and the offer of XP for a rewarded video while one is ready. Quitting a level
/// lands here. Its object "game" asks for the menu break when the screen opens.
/// </summary>
public static class MainScene
{
    public const string Name = SceneNames.Main;

    public static void Build(SceneBuilder b)
    {
        var world = b.World;
        var camera = b.Create("MainCamera").AddComponent<Camera>();
        camera.ClearMode = CameraClear.Color;
        camera.ClearColor = new Color(0.12f, 0.20f, 0.32f);

        // The native plug-in addresses its rewarded-video answers to this object by name.
        var canvas = UiBuilder.CreateCanvas(world, NativeBridge.REWARDED_AD_OBJECT);
        var menu = canvas.GameObject.AddComponent<MainMenuController>();
        var title = UiBuilder.CreateLabel(canvas, "Title", UiLayout.At(UiAnchor.TopCenter, new Vector2(0f, 110f), new Vector2(900f, 110f)),
            "Roadwise", 96f, Color.White);
        title.Bold = true;
        menu.lblXP = UiBuilder.CreateLabel(canvas, "lblXP", UiLayout.At(UiAnchor.TopLeft, new Vector2(24f, 16f), new Vector2(420f, 44f)),
            "XP: 0", 34f, Color.White, TextAlignment.MiddleLeft);
        var play = UiBuilder.CreateButton(canvas, "btnPlay", UiLayout.At(UiAnchor.Center, new Vector2(0f, 60f), new Vector2(420f, 110f)),
            Localizator.Instance.GetString(LANG.Key.PLAY), new Color(0.16f, 0.62f, 0.30f, 1f), Color.White, 44f, 18f);
        play.OnClick.AddListener(menu.OnDriveClicked);
        var rewarded = UiBuilder.CreateButton(canvas, "btnRewardedAd", UiLayout.At(UiAnchor.Center, new Vector2(0f, 200f), new Vector2(420f, 90f)),
            "+0XP", new Color(0.85f, 0.55f, 0.10f, 1f), Color.White, 40f, 18f);
        rewarded.GameObject.SetActive(false);
        canvas.GameObject.AddComponent(new RewardedAdController { rewardedAdButton = rewarded, money = 500 });

        BuildProblemPanel(canvas, menu);
        GameScene.Notice(canvas, b);
        b.Create("game").AddComponent<MenuBreakCaller>();
        AdServices.Place(b);
        var loading = UiBuilder.CreateCanvas(world, "Loading", sortOrder: 10);
        GameScene.LoadingOverlay(loading);
    }

    /// <summary>Over the whole menu, hidden: the problem that sent the player back, and a button to close it.</summary>
    private static void BuildProblemPanel(Canvas canvas, MainMenuController menu)
    {
        var sheet = UiBuilder.CreatePanel(canvas, "panelProblem", UiLayout.Fill, new Color(0f, 0f, 0f, 0.6f));
        var card = UiBuilder.CreatePanel(sheet, "Card", UiLayout.At(UiAnchor.Center, Vector2.Zero, new Vector2(1100f, 560f)), new Color(0.10f, 0.12f, 0.16f, 1f), 20f);
        var text = UiBuilder.CreateLabel(card, "lblProblem", UiLayout.At(UiAnchor.TopCenter, new Vector2(0f, 30f), new Vector2(1020f, 400f)),
            "", 24f, Color.White, TextAlignment.TopLeft);
        text.Wrap = true;
        var close = UiBuilder.CreateButton(card, "btnProblemClose", UiLayout.At(UiAnchor.BottomCenter, new Vector2(0f, -30f), new Vector2(320f, 84f)),
            Localizator.Instance.GetString(LANG.Key.CLOSE), new Color(0.45f, 0.47f, 0.50f, 1f), Color.White, 32f, 14f);
        close.OnClick.AddListener(menu.OnProblemCloseClicked);
        sheet.GameObject.SetActive(false);
        menu.panelProblem = sheet.GameObject;
        menu.lblProblem = text;
    }
}
