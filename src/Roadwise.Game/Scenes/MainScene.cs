using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Common.Lang;
using Roadwise.Game.Menus;

namespace Roadwise.Game.Scenes;

/// <summary>
/// The main menu "main" for now: the XP total and one button that starts the city's first level
/// in career mode. Quitting a level lands here.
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

        var canvas = UiBuilder.CreateCanvas(world, "Menu");
        var menu = canvas.GameObject.AddComponent<MainMenuController>();
        var title = UiBuilder.CreateLabel(canvas, "Title", UiLayout.At(UiAnchor.TopCenter, new Vector2(0f, 110f), new Vector2(900f, 110f)),
            "Roadwise", 96f, Color.White);
        title.Bold = true;
        menu.lblXP = UiBuilder.CreateLabel(canvas, "lblXP", UiLayout.At(UiAnchor.TopLeft, new Vector2(24f, 16f), new Vector2(420f, 44f)),
            "XP: 0", 34f, Color.White, TextAlignment.MiddleLeft);
        var play = UiBuilder.CreateButton(canvas, "btnPlay", UiLayout.At(UiAnchor.Center, new Vector2(0f, 60f), new Vector2(420f, 110f)),
            Localizator.Instance.GetString(LANG.Key.PLAY), new Color(0.16f, 0.62f, 0.30f, 1f), Color.White, 44f, 18f);
        play.OnClick.AddListener(menu.OnDriveClicked);

        GameScene.Notice(canvas, b);
        var loading = UiBuilder.CreateCanvas(world, "Loading", sortOrder: 10);
        GameScene.LoadingOverlay(loading);
    }
}
