/*
 * Builds the map selection menu from shared menu pieces and sends its clicks to a MapSelector
 * component. Build sets up the screen, adds the selector, then calls Card for each row of Maps and
 * hands the covers laid over the later cards to the selector. One map index ties everything
 * together: it picks the row, the card's place, the map name and the saved progress. Card decides
 * at build time what the foot of a card shows, while Chosen checks the game mode at click time
 * before passing the index on.
 */
using System.Globalization;
using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Common.Lang;
using Roadwise.Game.Content;
using Roadwise.Game.Level;
using Roadwise.Game.Progression;

namespace Roadwise.Game.Scenes;

/// <summary>
/// The map list "map_select": a card per map with its picture, its name and how many of its
/// levels are passed. All three maps are open; a map this build has no scenes for says so.
/// </summary>
public static class MapSelectScene
{
    public const string Name = SceneNames.MapSelect;

    /// <summary>
    /// A row's position is the map number given to MapSelector and LevelPrefsHelper, so reordering
    /// rows would pair names and pictures with another map's progress. Picture is a delegate, so
    /// its texture is fetched when the card is built rather than when this class is initialised.
    /// </summary>
    private static readonly (LANG.Key Name, Func<Texture> Picture, Color Sky, Color Ground)[] Maps =
    [
        (LANG.Key.CITY, () => MenuIcons.City, new Color(0.32f, 0.52f, 0.80f), new Color(0.85f, 0.88f, 0.95f)),
        (LANG.Key.COUNTRY, () => MenuIcons.Country, new Color(0.45f, 0.68f, 0.88f), new Color(0.40f, 0.70f, 0.32f)),
        (LANG.Key.HIGHWAY, () => MenuIcons.Highway, new Color(0.95f, 0.62f, 0.30f), new Color(0.22f, 0.22f, 0.26f)),
    ];

    public static void Build(SceneBuilder b)
    {
        var screen = MenuKit.Screen(b);
        var root = screen.Root;
        // Added before the cards because the back button and each card's click handler need this
        // instance.
        var selector = root.GameObject.AddComponent<MapSelector>();
        MenuKit.Back(root, selector.OnBackClicked);
        MenuKit.Title(root, LANG.Key.MAP_SELECT);
        MenuKit.KeyHelp(root);

        var locks = new List<GameObject>();
        for (var map = 0; map < Maps.Length; map++)
        {
            var card = Card(b, root, map, selector);
            if (map == 0)
            {
                screen.Scope.First = card;
            }
            else
            {
                // The lock the screen data carries for the other maps; the map list takes it off.
                var cover = UiBuilder.CreatePanel(card, "panelLock", UiLayout.Fill, new Color(0f, 0f, 0f, 0.6f), 16f);
                UiBuilder.CreateImage(cover, "Lock", UiLayout.At(UiAnchor.Center, Vector2.Zero, new Vector2(96f, 96f)), MenuIcons.Lock, MenuKit.Gold);
                locks.Add(cover.GameObject);
            }
        }
        // Map 0 gets no cover, so the array is shifted by one: entry 0 covers map 1 and entry 1
        // covers map 2.
        selector.lockPanels = [.. locks];
    }

    private static Button Card(SceneBuilder b, RectTransform root, int map, MapSelector selector)
    {
        var (key, picture, sky, ground) = Maps[map];
        var world = b.World;
        var built = ContentCatalog.Current.HasMap(MapSelector.GetMapName(map));
        // Cards are 350 wide at a 390 pitch, so maps 0, 1 and 2 sit at x = -390, 0 and 390 with
        // gaps of 40. The row is centred only for three maps. The caption stays empty because the
        // name has its own label.
        var card = MenuKit.TextButton(root, "btnMap" + map, UiLayout.At(UiAnchor.Center, new Vector2((map - 1) * 390f, 20f), new Vector2(350f, 400f)), "",
            MenuKit.Card, () => Chosen(world, selector, map), 20f);
        var art = UiBuilder.CreatePanel(card, "Picture", UiLayout.At(UiAnchor.TopCenter, new Vector2(0f, 16f), new Vector2(318f, 220f)), sky, 12f);
        // The decorations ignore the pointer so that a click on the picture still reaches the
        // card.
        art.RaycastTarget = false;
        UiBuilder.CreatePanel(art, "Ground", UiLayout.Stretch(0f, 150f, 0f, 0f), ground, 12f).RaycastTarget = false;
        UiBuilder.CreateImage(art, "Icon", UiLayout.Stretch(40f, 16f, 40f, 10f), picture(), Color.White).RaycastTarget = false;
        var name = UiBuilder.CreateLabel(card, "lblName", UiLayout.At(UiAnchor.TopCenter, new Vector2(0f, 250f), new Vector2(330f, 60f)), "", 44f, Color.White);
        name.Bold = true;
        TextLocalizator.Attach(name, key);

        // The notice replaces the progress row, but the card keeps its click handler.
        if (!built)
        {
            var label = UiBuilder.CreateLabel(card, "lblNotBuilt", UiLayout.At(UiAnchor.BottomCenter, new Vector2(0f, -28f), new Vector2(330f, 44f)), "",
                28f, MenuKit.Gold);
            label.Bold = true;
            TextLocalizator.Attach(label, LANG.Key.NOT_BUILT);
            return card;
        }
        var progress = UiBuilder.CreateObject(card, "Progress", UiLayout.At(UiAnchor.BottomCenter, new Vector2(0f, -24f), new Vector2(330f, 50f)));
        UiBuilder.CreateImage(progress, "Check", UiLayout.At(UiAnchor.MiddleLeft, new Vector2(70f, 0f), new Vector2(40f, 40f)), MenuIcons.Check,
            new Color(0.35f, 0.9f, 0.45f, 1f)).RaycastTarget = false;
        // The text is worked out once, here; later progress shows only when the screen is built
        // again.
        UiBuilder.CreateLabel(progress, "lblPassed", UiLayout.Stretch(120f, 0f, 0f, 0f), Passed(map), 32f, Color.White, TextAlignment.MiddleLeft);
        return card;
    }

    /// <summary>
    /// A map card was chosen. A free ride goes straight to the map, so a map without its scenes
    /// in this build is refused with a notice; the level list shows what a map has.
    /// </summary>
    private static void Chosen(World world, MapSelector selector, int map)
    {
        if (MainMenuState.GAME_MODE == MainMenuState.GameMode.FREE_RIDE
            && !ContentCatalog.Current.HasFreeRide(MapSelector.GetMapName(map)))
        {
            UIMessage.Show(Localizator.Instance.GetString(LANG.Key.NOT_BUILT));
            return;
        }
        selector.OnMapClicked(map);
    }

    /// <summary>
    /// Counts passed levels from index 0; with 3 of 10 passed it gives "3 / 10", and with no levels
    /// "0 / 0".
    /// </summary>
    private static string Passed(int map)
    {
        var levels = MapSelector.GetLevelsCount(map);
        var passed = 0;
        for (var i = 0; i < levels; i++)
        {
            passed += LevelPrefsHelper.GetLevelPassed(map, i) ? 1 : 0;
        }
        return passed.ToString(CultureInfo.InvariantCulture) + " / " + levels.ToString(CultureInfo.InvariantCulture);
    }
}
