using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Menus;

namespace Roadwise.Game.Scenes;

/// <summary>The splash "splash", the first scene of the build: the game's name over a stretch of road.</summary>
public static class SplashScene
{
    public const string Name = "splash";

    public static void Build(SceneBuilder b)
    {
        var screen = MenuKit.Screen(b, notices: false);
        var root = screen.Root;
        // A road across the screen with its centre line, under the name.
        var road = UiBuilder.CreatePanel(root, "Road", UiLayout.At(UiAnchor.Center, new Vector2(0f, 150f), new Vector2(1400f, 120f)), new Color(0.18f, 0.19f, 0.22f));
        road.RaycastTarget = false;
        for (var i = 0; i < 9; i++)
        {
            UiBuilder.CreatePanel(road, "Dash" + i, UiLayout.At(UiAnchor.MiddleLeft, new Vector2(40f + i * 160f, 0f), new Vector2(90f, 10f)), new Color(1f, 1f, 1f, 0.85f))
                .RaycastTarget = false;
        }
        var title = UiBuilder.CreateLabel(root, "Title", UiLayout.At(UiAnchor.Center, new Vector2(0f, -90f), new Vector2(1000f, 150f)), "Roadwise", 120f, Color.White);
        title.Bold = true;
        var bar = UiBuilder.CreateFillBar(root, "Progress", UiLayout.At(UiAnchor.BottomCenter, new Vector2(0f, -70f), new Vector2(420f, 10f)),
            new Color(1f, 1f, 1f, 0.15f), MenuKit.Gold, 0f);
        bar.CornerRadius = 5f;
        root.GameObject.AddComponent(new SplashScreen { progress = bar });
    }
}
