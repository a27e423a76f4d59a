/*
 * Builds a throwaway content folder for each test, loads a catalog from it and checks what is
 * listed or refused. Two stages are covered: ContentCatalog.Load judges the folder and file names,
 * then ContentScenes.Register turns the catalog into scene names and applies the game's own maps
 * and level counts. The last test covers the level name parser on its own.
 */
using Roadwise.Engine;
using Roadwise.Game.Content;
using Roadwise.Game.Scenes;

namespace Roadwise.Game.Tests.Content;

/// <summary>
/// The catalog lists what the content folder holds by the file names alone; a file the game could
/// never reach by its name is refused up front, naming it.
/// </summary>
public sealed class ContentCatalogTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance per test case, so the random name gives each case its own
    /// folder, which Dispose removes.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), $"roadwise-catalog-{Guid.NewGuid():N}");

    public ContentCatalogTests() => Directory.CreateDirectory(Path.Combine(_root, "maps"));

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Creates missing parent folders too. An empty JSON object is enough content, as these tests
    /// depend on names.
    /// </summary>
    private void Touch(params string[] files)
    {
        foreach (var file in files)
        {
            var path = Path.Combine(_root, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, "{}");
        }
    }

    [Fact]
    public void Maps_levels_and_free_ride_files_are_what_the_names_say()
    {
        Touch("maps/city.json", "maps/country.json",
            "levels/city/L0.json", "levels/city/L1.json", "levels/city/L10.json", "levels/city/empty.json",
            "levels/city/L2.json", "levels/city/L3.json", "levels/city/L4.json", "levels/city/L5.json",
            "levels/city/L6.json", "levels/city/L7.json", "levels/city/L8.json", "levels/city/L9.json");

        var catalog = ContentCatalog.Load(_root);

        Assert.Equal(["city", "country"], catalog.Maps);
        // Numbers, not text: L10 comes after L9.
        Assert.Equal(Enumerable.Range(0, 11), catalog.Levels("city"));
        Assert.True(catalog.HasFreeRide("city"));
        Assert.Empty(catalog.Levels("country"));
        Assert.False(catalog.HasFreeRide("country"));
        Assert.False(catalog.HasLevel("city", 11));
        Assert.False(catalog.HasMap("highway"));
        Assert.Equal("0 to 10", catalog.DescribeLevels("city"));
        Assert.Equal("none", catalog.DescribeLevels("country"));
    }

    [Theory]
    [InlineData("levels/city/L03.json", "content/levels/city/L03.json: is neither a level (L0.json, L1.json, ...) nor the free-ride file (empty.json)")]
    [InlineData("levels/city/level1.json", "content/levels/city/level1.json: is neither a level")]
    [InlineData("levels/city/l1.json", "content/levels/city/l1.json: is neither a level")]
    [InlineData("levels/city/L1.txt", "content/levels/city/L1.txt: is not a .json file")]
    [InlineData("levels/city/L2.json", "content/levels/city/L2.json: comes after a missing L1.json")]
    [InlineData("levels/moon/L0.json", "content/levels/moon: has no map file content/maps/moon.json")]
    public void A_file_the_game_could_not_reach_by_its_name_is_refused_naming_it(string file, string expected)
    {
        // The first two files are valid, so the third is the one at fault. L2.json, for example,
        // leaves a gap because L1.json was not written.
        Touch("maps/city.json", "levels/city/L0.json", file);

        var error = Assert.Throws<InvalidDataException>(() => ContentCatalog.Load(_root));

        Assert.Contains(expected, error.Message);
    }

    [Theory]
    [InlineData("maps/moon.json", "content/maps/moon.json: 'moon' is not one of the game's maps (city, country, highway)")]
    [InlineData("levels/highway/L12.json", "content/levels/highway/L12.json: the highway map has 12 levels, 0 to 11")]
    public void The_scene_list_refuses_a_map_or_level_the_game_has_no_place_for(string file, string expected)
    {
        Touch("maps/city.json", "maps/highway.json", file);
        // Levels 0 to 11 are all present, so L12 follows without a gap and the catalog accepts it.
        // The refusal then has to come from Register, which knows that highway has 12 levels.
        for (var i = 0; i < 12; i++)
        {
            Touch($"levels/highway/L{i}.json");
        }
        var content = ContentCatalog.Load(_root);

        var error = Assert.Throws<InvalidDataException>(() => ContentScenes.Register(new SceneCatalog(), content));

        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void The_scene_list_holds_each_map_its_levels_and_its_free_ride_scene_by_their_names()
    {
        Touch("maps/city.json", "maps/highway.json", "levels/city/L0.json", "levels/city/L1.json", "levels/city/empty.json",
            "levels/highway/L0.json", "levels/highway/empty.json");
        var scenes = new SceneCatalog();

        ContentScenes.Register(scenes, ContentCatalog.Load(_root));

        // Order matters here: a map, its levels, then its free ride. Highway's scenes carry an H,
        // which keeps its L0 apart from the city's.
        Assert.Equal(["city", "L0", "L1", "empty", "highway", "HL0", "Hempty"], scenes.Names);
    }

    [Theory]
    [InlineData("L0", 0)]
    [InlineData("L23", 23)]
    [InlineData("L", -1)]
    [InlineData("L00", -1)]
    [InlineData("L-1", -1)]
    [InlineData("L+1", -1)]
    [InlineData("L 1", -1)]
    [InlineData("L99999999999", -1)]
    public void Level_names_are_L_and_a_plain_number(string name, int level)
    {
        // A name parses when it is exactly what LevelName would write, so leading zeros, signs and
        // spaces fail. L99999999999 fails because the number does not fit an int.
        Assert.Equal(level >= 0, ContentCatalog.TryParseLevelName(name, out var parsed));
        if (level >= 0)
        {
            Assert.Equal(level, parsed);
            Assert.Equal(name, ContentCatalog.LevelName(level));
        }
    }
}
