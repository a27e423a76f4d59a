/*
 * Opens the map and level screens in a LevelRun with six built levels and checks what the plates
 * show and what a click leads to. Progress is written through Prefs before Open loads the list,
 * because the plates are read as soon as the screen is up. The chosen map, level and game mode are
 * static fields that outlive a screen, so tests set them directly or check what a screen left in
 * them. Indices start at 0: the player's level 1 is plate 0 and scene L0.
 */
using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Content;
using Roadwise.Game.Menus;
using Roadwise.Game.Progression;
using Roadwise.Game.Scenes;
using Roadwise.Game.Tests.Level;

namespace Roadwise.Game.Tests.Menus;

/// <summary>The map list and the level list as a player finds them, from a fresh install on.</summary>
[Collection(GameStateCollection.Name)]
public sealed class LevelListTests : IDisposable
{
    /// <summary>
    /// levelsBuilt: 6 means that levels 0 to 5 can be played. The field can be reassigned because
    /// one test swaps in a new run.
    /// </summary>
    private LevelRun run = new(levelsBuilt: 6);

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Looked up on each use, so after a change of screen it is the list now in the world and not
    /// an earlier one.
    /// </summary>
    private LevelSelector List => run.World.FindObjectOfType<LevelSelector>()!;

    /// <summary>
    /// The index is the place on the page. It equals the level index on the first page; on the
    /// second, place 0 holds level 12.
    /// </summary>
    private LevelPlate Plate(int i) => List.levelPlates[i];

    private void Open(int map = MapSelector.MAP_CITY)
    {
        // The map is set before loading so that the list opens on it.
        MapSelector.SELECTED_MAP = map;
        run.World.Scenes.LoadAsync(LevelSelectScene.Name);
        run.WaitForScreen(LevelSelectScene.Name);
    }

    private static int Gold(LevelPlate plate) => plate.stars.Count(s => s.Color == LevelPlate.StarOn);

    [Fact]
    public void A_fresh_country_list_has_its_first_level_open_and_stored_and_the_rest_locked()
    {
        Open(MapSelector.MAP_COUNTRY);

        // Country levels are stored under keys with a country_ prefix, while the city's are plain,
        // such as level_1.
        Assert.Equal(1, run.OnDisk("country_level_0"));
        Assert.False(Plate(0).panelDisabled!.ActiveSelf);
        Assert.All(Enumerable.Range(1, 11), i => Assert.True(Plate(i).panelDisabled!.ActiveSelf));
        Assert.All(List.levelPlates, p => Assert.Equal(0, Gold(p)));
        Assert.All(List.levelPlates, p => Assert.False(p.checkmark!.ActiveSelf));
        Assert.All(List.levelPlates, p => Assert.All(p.stars, s => Assert.Equal(Color.White, s.Color)));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    public void A_completed_level_shows_its_stars_gold_the_rest_white_and_its_check_mark(int stars, bool passed)
    {
        run.Prefs.SetInt("level_stars_1", stars);
        if (passed)
        {
            run.Prefs.SetInt("level_passed_1", 1);
        }

        Open();

        Assert.Equal(stars, Gold(Plate(1)));
        // Gold and white together must make three, so a star in some third colour fails here.
        Assert.Equal(3 - stars, Plate(1).stars.Count(s => s.Color == Color.White));
        Assert.Equal(passed, Plate(1).checkmark!.ActiveSelf);
    }

    [Theory]
    [InlineData(MapSelector.MAP_HIGHWAY, 1, 11)]
    [InlineData(MapSelector.MAP_CITY, 2, 23)]
    public void Pages_stop_at_the_last_level_and_its_plate_carries_the_final_exam(int map, int pages, int finalLevel)
    {
        Open(map);

        // This clicks pages + 1 times, two more than needed. With 2 pages that is three clicks,
        // and the list must still stand at index (2 - 1) * 12 = 12, showing "2 / 2".
        for (var page = 1; page < pages + 2; page++)
        {
            List.OnNextSetClicked();
        }
        Assert.Equal((pages - 1) * 12, List.firstLevelIndex);
        Assert.Equal(pages + " / " + pages, List.lblPage!.Text);
        var finals = List.levelPlates.Where(p => p.panelFinal!.ActiveSelf).Select(p => p.levelIndex);
        Assert.Equal(new[] { finalLevel }, finals);
        // Two clicks back are at least one more than needed, so the start of the list is tested as
        // a limit too.
        List.OnPreviusSetClicked();
        List.OnPreviusSetClicked();
        Assert.Equal(0, List.firstLevelIndex);
    }

    [Fact]
    public void Play_right_after_opening_in_a_new_process_starts_level_1_without_a_click()
    {
        Open();
        // Nothing is clicked before Play, so the level comes from the selected index as a new
        // session has it, 0.
        run.Click("btnPlay");
        run.WaitForStartPanel();

        Assert.NotNull(run.World.Scenes.GetSceneByName("L0"));
    }

    [Fact]
    public void Back_then_play_in_a_newly_opened_list_asks_for_a_level_and_stays()
    {
        Open();
        // Leaving by Back sets the selected index to -1, so the list opened next has no level for
        // Play to start.
        run.Click("btnBack");
        run.WaitForScreen(MapSelectScene.Name);
        run.Click("btnMap0");
        run.WaitForScreen(LevelSelectScene.Name);

        run.Click("btnPlay");
        run.Seconds(0.5f);

        Assert.Equal(LevelSelectScene.Name, run.ActiveScene);
        Assert.Equal("选择关卡", run.Notice);
    }

    [Fact]
    public void A_locked_plate_says_so_and_changes_nothing()
    {
        Open();

        run.Click("Plate3");

        Assert.Equal("关卡未解锁", run.Notice);
        Assert.Equal(0, LevelSelector.SELECTED_LEVEL_INDEX);
        // Index 0 is still selected, yet no plate is highlighted: the mark comes with a click on
        // an open plate.
        Assert.All(List.levelPlates, p => Assert.False(p.highlight!.ActiveSelf));
    }

    [Fact]
    public void A_level_without_a_file_shows_as_not_built_and_cannot_be_chosen_or_played()
    {
        // Level 6 is unlocked on purpose. The click is then turned down because the level is not
        // built, not because it is locked, and the notice tells the two apart.
        run.Prefs.SetInt("level_6", 1);
        Open();

        Assert.Equal(Enumerable.Range(6, 6), List.levelPlates.Where(p => p.panelNotBuilt!.ActiveSelf).Select(p => p.levelIndex));
        run.Click("Plate6");
        Assert.Equal("尚未开放", run.Notice);
        Assert.Equal(0, LevelSelector.SELECTED_LEVEL_INDEX);

        // A choice left from elsewhere that names such a level does not send the player off to nothing.
        LevelSelector.SELECTED_LEVEL_INDEX = 8;
        run.Click("btnPlay");
        run.Seconds(0.5f);
        Assert.Equal(LevelSelectScene.Name, run.ActiveScene);
    }

    [Fact]
    public void Choosing_a_plate_marks_it_and_choosing_it_again_plays_it()
    {
        run.Prefs.SetInt("level_1", 1);
        Open();

        run.Click("Plate1");
        Assert.Equal(1, LevelSelector.SELECTED_LEVEL_INDEX);
        Assert.Equal(new[] { 1 }, List.levelPlates.Where(p => p.highlight!.ActiveSelf).Select(p => p.levelIndex));
        // Still on the list: the first click on a plate selects, and a second on the same plate
        // plays.
        Assert.Equal(LevelSelectScene.Name, run.ActiveScene);

        run.Click("Plate1");
        run.WaitForStartPanel();
        Assert.NotNull(run.World.Scenes.GetSceneByName("L1"));
    }

    [Theory]
    [InlineData(MainMenuState.GameMode.FREE_RIDE, GameScene.Name)]
    [InlineData(MainMenuState.GameMode.CAREER, LevelSelectScene.Name)]
    public void A_map_leads_by_the_mode_free_ride_straight_into_the_drive(MainMenuState.GameMode mode, string next)
    {
        MainMenuState.GAME_MODE = mode;
        run.World.Scenes.LoadAsync(MapSelectScene.Name);
        run.WaitForScreen(MapSelectScene.Name);

        run.Click("btnMap2");
        run.WaitForScreen(next);

        Assert.Equal(MapSelector.MAP_HIGHWAY, MapSelector.SELECTED_MAP);
        // Multiplayer is asked of ForwardScene directly, without opening the lobby.
        Assert.Equal(SceneNames.MpLobby, MapSelector.ForwardScene(MainMenuState.GameMode.MULTIPLAYER));
    }

    [Fact]
    public void Free_ride_on_a_map_this_build_lacks_says_so_and_stays()
    {
        // The old run is disposed before it is replaced, and the new one goes into the same field
        // so that Dispose releases it at the end.
        run.Dispose();
        run = new LevelRun(levelsBuilt: 6);
        // The catalog lists the city alone, so btnMap1, the country, has nowhere to lead.
        ContentCatalog.Current = new ContentCatalog([("city", Enumerable.Range(0, 6), true)]);
        MainMenuState.GAME_MODE = MainMenuState.GameMode.FREE_RIDE;
        run.World.Scenes.LoadAsync(MapSelectScene.Name);
        run.WaitForScreen(MapSelectScene.Name);

        run.Click("btnMap1");
        run.Seconds(0.3f);

        Assert.Equal(MapSelectScene.Name, run.ActiveScene);
        Assert.Equal("尚未开放", run.Notice);
        Assert.NotNull(run.World.Find("lblNotBuilt"));
    }

    [Theory]
    [InlineData(false, 300, true)]
    [InlineData(true, 1300, false)]
    public void The_developer_keys_work_only_with_the_switch(bool devKeys, int xpAfterX, bool progressKept)
    {
        LevelSelector.DEV_KEYS = devKeys;
        run.Prefs.SetInt("xp_level", 300);
        run.Prefs.SetInt("level_passed_0", 1);
        Open();

        run.Press(Key.X);
        // X adds 1000 to the stored 300 when the switch is on and leaves the 300 when it is off.
        Assert.Equal(xpAfterX, run.OnDisk("xp_level"));
        run.Press(Key.D);

        // An erased entry reads as null, and null == 1 is false, so a wiped level counts as
        // progress not kept.
        Assert.Equal(progressKept, run.OnDisk("level_passed_0") == 1);
        Assert.Equal(progressKept, run.World.Find("DevKeys") is null);
    }
}
