using System.Numerics;
using Roadwise.Engine;

using Roadwise.Game.Common.Lang;
using Roadwise.Game.Common;
using Roadwise.Game.Native;

namespace Roadwise.Game.Scenes;

/// <summary>
/// The pieces every menu screen is built from, so the screens share one look: the canvas with its
/// focus scope, the loading overlay and the notice, buttons whose captions follow the language,
/// modal sheets, the back button and the key-help line.
/// </summary>
public static class MenuKit
{
    public static readonly Color Backdrop = new(0.10f, 0.15f, 0.24f);
    public static readonly Color Card = new(0.09f, 0.11f, 0.16f, 0.96f);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.6f);
    public static readonly Color Green = new(0.16f, 0.62f, 0.30f, 1f);
    public static readonly Color Blue = new(0.16f, 0.42f, 0.78f, 1f);
    public static readonly Color Grey = new(0.30f, 0.33f, 0.40f, 1f);
    public static readonly Color Dark = new(0.08f, 0.10f, 0.14f, 0.75f);
    public static readonly Color Gold = new(1f, 0.80f, 0.18f, 1f);
    public static readonly Color Soft = new(1f, 1f, 1f, 0.7f);

    /// <summary>What the arrows, Tab, Enter and Escape do, at the foot of every menu screen.</summary>
    public const string NavigationHelp = "↑ ↓ ← → / Tab   ·   Enter / (A)   ·   Esc / (B) ";

    /// <summary>
    /// A menu screen: its own camera (cleared to the backdrop unless the screen draws a scene), the
    /// canvas whose root holds the focus scope, the loading overlay, the notice, and what every
    /// screen carries for the web configuration and the ads.
    /// </summary>
    /// <param name="notices">
    /// False for a screen that is gone before a notice could be read (the splash): what there is to
    /// tell waits for the next screen.
    /// </param>
    public static MenuScreen Screen(SceneBuilder b, bool clearToBackdrop = true, bool notices = true)
    {
        var world = b.World;
        if (clearToBackdrop)
        {
            var camera = b.Create("MainCamera").AddComponent<Camera>();
            camera.ClearMode = CameraClear.Color;
            camera.ClearColor = Backdrop;
        }
        var canvas = UiBuilder.CreateCanvas(world, "Menu");
        var root = UiBuilder.CreateObject(canvas, "Screen", UiLayout.Fill);
        var scope = root.GameObject.AddComponent<FocusScope>();
        var panels = UiBuilder.CreateCanvas(world, "Panels", sortOrder: 4);
        if (notices)
        {
            // Notices show over the panels too.
            GameScene.Notice(UiBuilder.CreateCanvas(world, "Notices", sortOrder: 6), b);
        }
        var loading = UiBuilder.CreateCanvas(world, "Loading", sortOrder: 10);
        GameScene.LoadingOverlay(loading);
        AdServices.Place(b);
        return new MenuScreen(canvas, root, scope, panels);
    }

    /// <summary>A button whose caption is the text of a key, in the current language.</summary>
    public static Button Button(Component parent, string name, UiLayout layout, LANG.Key key, Color color, Action onClick, float fontSize = 34f)
    {
        var button = TextButton(parent, name, layout, "", color, onClick, fontSize);
        TextLocalizator.Attach(Caption(button), key);
        return button;
    }

    /// <summary>A button with a fixed caption (numbers, prices, language names).</summary>
    public static Button TextButton(Component parent, string name, UiLayout layout, string text, Color color, Action onClick, float fontSize = 34f)
    {
        var button = UiBuilder.CreateButton(parent, name, layout, text, color, Color.White, fontSize, 14f);
        Caption(button).Bold = true;
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A button that is a picture.</summary>
    public static Button IconButton(Component parent, string name, UiLayout layout, Texture icon, Color color, Action onClick, float inset = 12f)
    {
        var button = UiBuilder.CreateButton(parent, name, layout, "", color, Color.White, 20f, 14f);
        var image = UiBuilder.CreateImage(button, "Icon", UiLayout.Stretch(inset), icon, Color.White);
        image.RaycastTarget = false;
        button.OnClick.AddListener(onClick);
        return button;
    }

    public static Label Caption(Button button) => button.GetComponentInChildren<Label>(includeInactive: true)!;

    /// <summary>The back button in the top-left corner.</summary>
    public static Button Back(Component parent, Action onClick) =>
        Button(parent, "btnBack", UiLayout.At(UiAnchor.TopLeft, new Vector2(24f, 20f), new Vector2(200f, 64f)), LANG.Key.BACK, Grey, onClick, 28f);

    /// <summary>A screen's heading, centred at the top.</summary>
    public static Label Title(Component parent, LANG.Key key, float y = 24f)
    {
        var title = UiBuilder.CreateLabel(parent, "Title", UiLayout.At(UiAnchor.TopCenter, new Vector2(0f, y), new Vector2(760f, 64f)), "", 50f, Gold);
        title.Bold = true;
        TextLocalizator.Attach(title, key);
        return title;
    }

    /// <summary>The line of keys at the foot of a screen; <paramref name="more"/> goes before the common part.</summary>
    public static Label KeyHelp(Component parent, string more = "")
    {
        var line = UiBuilder.CreateLabel(parent, "KeyHelp", UiLayout.At(UiAnchor.BottomCenter, new Vector2(0f, -10f), new Vector2(1240f, 30f)),
            "", 20f, Soft);
        TextLocalizator.Attach(line, LANG.Key.BACK, more + NavigationHelp);
        return line;
    }

    /// <summary>
    /// A hidden full-screen sheet that keeps the pointer and the keys off what lies under it, with a
    /// card in the middle; its focus scope takes the keys while it is open.
    /// </summary>
    public static Modal Modal(Component parent, string name, Vector2 size)
    {
        var sheet = UiBuilder.CreatePanel(parent, name, UiLayout.Fill, Dim);
        var card = UiBuilder.CreatePanel(sheet, "Card", UiLayout.At(UiAnchor.Center, Vector2.Zero, size), Card, 20f);
        var scope = sheet.GameObject.AddComponent<FocusScope>();
        sheet.GameObject.SetActive(false);
        return new Modal(sheet.GameObject, card, scope);
    }
}
