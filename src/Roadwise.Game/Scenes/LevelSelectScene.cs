/*
 * Lays out the level list once, when its scene is built, and ties it to a single LevelSelector on
 * the screen's root. Build creates the selector first, hands its methods to the buttons as click
 * handlers, then stores the plate holder, the page label and the Play button in its fields. Plate
 * makes one cell of the grid as a stack of named children and ends by adding a LevelPlate. The
 * numbers and the page text are left empty here, so this code fixes only the look and the wiring,
 * not which levels are shown.
 */
using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Common.Lang;
using Roadwise.Game.Menus;
using Roadwise.Game.Progression;

namespace Roadwise.Game.Scenes;

/// <summary>
/// The level list "level_select": twelve plates a page (number, stars, check mark, lock, the
/// final exam, not built yet), the page arrows, and Play.
/// </summary>
public static class LevelSelectScene
{
    public const string Name = SceneNames.LevelSelect;

    /// <summary>
    /// Columns times Rows is the number of plates made, 12. The holder's size in Build is written
    /// out as numbers, so it has to change along with either constant.
    /// </summary>
    public const int Columns = 6;

    public const int Rows = 2;

    private static readonly Color PlateColor = new(0.16f, 0.30f, 0.52f, 1f);

    public static void Build(SceneBuilder b)
    {
        var screen = MenuKit.Screen(b);
        var root = screen.Root;
        // Must exist before the buttons below, since their click handlers are methods of this very
        // instance.
        var selector = root.GameObject.AddComponent<LevelSelector>();
        MenuKit.Back(root, selector.OnBackClicked);
        MenuKit.Title(root, LANG.Key.SELECT_LEVEL);
        var map = UiBuilder.CreateLabel(root, "lblMap", UiLayout.At(UiAnchor.TopCenter, new Vector2(0f, 88f), new Vector2(600f, 40f)), "", 30f, MenuKit.Soft);
        // The name is picked once from the map selected at build time; any value other than
        // country or highway shows as the city.
        TextLocalizator.Attach(map, MapSelector.SELECTED_MAP switch
        {
            MapSelector.MAP_COUNTRY => LANG.Key.COUNTRY,
            MapSelector.MAP_HIGHWAY => LANG.Key.HIGHWAY,
            _ => LANG.Key.CITY,
        });

        // Exactly the grid's extent: 6 plates of 160 with 5 gaps of 24 make 1080 across, 2 plates
        // and 1 gap make 344 down.
        var holder = UiBuilder.CreateObject(root, "levelPlatesHolder", UiLayout.At(UiAnchor.Center, new Vector2(0f, 10f), new Vector2(1080f, 344f)));
        for (var i = 0; i < Columns * Rows; i++)
        {
            Plate(holder, i);
        }
        selector.levelPlatesHolder = holder.GameObject;

        // Both arrows share the holder's vertical offset of 10, which keeps them level with the
        // middle of the grid.
        MenuKit.TextButton(root, "btnPreviousSet", UiLayout.At(UiAnchor.MiddleLeft, new Vector2(14f, 10f), new Vector2(70f, 150f)), "‹",
            MenuKit.Dark, selector.OnPreviusSetClicked, 90f);
        MenuKit.TextButton(root, "btnNextSet", UiLayout.At(UiAnchor.MiddleRight, new Vector2(-14f, 10f), new Vector2(70f, 150f)), "›",
            MenuKit.Dark, selector.OnNextSetClicked, 90f);
        selector.lblPage = UiBuilder.CreateLabel(root, "lblPage", UiLayout.At(UiAnchor.BottomCenter, new Vector2(0f, -92f), new Vector2(300f, 40f)), "",
            28f, MenuKit.Soft);
        selector.btnPlay = MenuKit.Button(root, "btnPlay", UiLayout.At(UiAnchor.BottomRight, new Vector2(-24f, -56f), new Vector2(300f, 92f)),
            LANG.Key.PLAY, MenuKit.Green, selector.OnPlayClicked, 40f);
        MenuKit.KeyHelp(root, "PgUp / PgDn  LB / RB   ·   ");
        if (LevelSelector.DEV_KEYS)
        {
            UiBuilder.CreateLabel(root, "DevKeys", UiLayout.At(UiAnchor.BottomLeft, new Vector2(24f, -44f), new Vector2(600f, 30f)),
                "--dev-keys:  X  +1000 XP   ·   D  delete every stored value", 20f, new Color(1f, 0.55f, 0.45f, 1f), TextAlignment.MiddleLeft);
        }
        // Comes after the Play button is stored in the selector, because it is read back from
        // there.
        screen.Scope.First = selector.btnPlay;
    }

    /// <summary>
    /// One plate, its parts named the way <see cref="LevelPlate"/> finds them: the highlight under
    /// the face, the number, three stars, the check mark, the lock, the not-built cover and the
    /// final-exam band.
    /// </summary>
    private static void Plate(RectTransform holder, int i)
    {
        const float size = 160f;
        const float gap = 24f;
        // Plates fill row by row, and the integer division gives the row: plate 7 is column 1, row
        // 1, so x and y are both 184.
        var x = i % Columns * (size + gap);
        var y = i / Columns * (size + gap);
        var button = UiBuilder.CreateButton(holder, "Plate" + i, UiLayout.At(UiAnchor.TopLeft, new Vector2(x, y), new Vector2(size, size)), "",
            Color.Clear, Color.White, 20f, 16f);
        HideCaption(MenuKit.Caption(button).GameObject);
        // Fills the whole plate while the face above it is inset by 6, so only a gold rim 6 wide
        // shows around the face.
        var highlight = UiBuilder.CreatePanel(button, "Highlight", UiLayout.Fill, MenuKit.Gold, 16f);
        // The panels and pictures laid over the button ignore the pointer, so that a click
        // anywhere on the plate reaches the button itself.
        highlight.RaycastTarget = false;
        var face = UiBuilder.CreatePanel(button, "Face", UiLayout.Stretch(6f), PlateColor, 12f);
        face.RaycastTarget = false;
        // The button's own background is clear, so the visible face takes its place as the target
        // graphic.
        button.TargetGraphic = face;
        var number = UiBuilder.CreateLabel(button, "Level", UiLayout.Stretch(8f, 20f, 8f, 60f), "", 64f, Color.White);
        number.Bold = true;
        // The offsets are -40, 0 and 40 for Star1 to Star3; at 36 wide the stars stand 4 apart.
        for (var k = 0; k < 3; k++)
        {
            UiBuilder.CreateImage(button, "Star" + (k + 1), UiLayout.At(UiAnchor.BottomCenter, new Vector2((k - 1) * 40f, -14f), new Vector2(36f, 36f)),
                HudIcons.StarSlot, Color.White).RaycastTarget = false;
        }
        UiBuilder.CreateImage(button, "check", UiLayout.At(UiAnchor.TopRight, new Vector2(-10f, 10f), new Vector2(40f, 40f)), MenuIcons.Check,
            new Color(0.35f, 0.9f, 0.45f, 1f)).RaycastTarget = false;

        // Inset like the face, so the lock's shade leaves the highlight rim uncovered.
        var locked = UiBuilder.CreatePanel(button, "disabled", UiLayout.Stretch(6f), new Color(0.03f, 0.04f, 0.06f, 0.72f), 12f);
        locked.RaycastTarget = false;
        UiBuilder.CreateImage(locked, "Lock", UiLayout.At(UiAnchor.Center, Vector2.Zero, new Vector2(64f, 64f)), MenuIcons.Lock, new Color(1f, 1f, 1f, 0.8f))
            .RaycastTarget = false;

        var notBuilt = UiBuilder.CreatePanel(button, "notBuilt", UiLayout.Stretch(6f), new Color(0.10f, 0.10f, 0.12f, 0.85f), 12f);
        notBuilt.RaycastTarget = false;
        // Raised 16 above the centre to leave room for the caption below it.
        UiBuilder.CreateImage(notBuilt, "Cone", UiLayout.At(UiAnchor.Center, new Vector2(0f, -16f), new Vector2(60f, 60f)), MenuIcons.Cone,
            new Color(1f, 0.55f, 0.15f, 1f)).RaycastTarget = false;
        var soon = UiBuilder.CreateLabel(notBuilt, "Label", UiLayout.At(UiAnchor.BottomCenter, new Vector2(0f, -12f), new Vector2(150f, 40f)), "", 17f,
            Color.White);
        soon.Wrap = true;
        TextLocalizator.Attach(soon, LANG.Key.NOT_BUILT);

        // Last, so the final exam's band shows over a lock or a cover too.
        var final = UiBuilder.CreatePanel(button, "final", UiLayout.At(UiAnchor.TopCenter, new Vector2(0f, 6f), new Vector2(148f, 26f)), MenuKit.Gold, 6f);
        final.RaycastTarget = false;
        var exam = UiBuilder.CreateLabel(final, "Label", UiLayout.Fill, "", 17f, Color.Black);
        exam.Bold = true;
        TextLocalizator.Attach(exam, LANG.Key.FINAL_EXAM);

        // Added once all the children are in place, because it finds them by name: renaming a part
        // here breaks that lookup.
        button.GameObject.AddComponent<LevelPlate>();
    }

    // The button helper's caption is not wanted on a plate: the number is its own label.
    private static void HideCaption(GameObject caption) => caption.SetActive(false);
}
