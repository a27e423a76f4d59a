using Roadwise.Game.Content;
using Roadwise.Game.Level;
using Roadwise.Game.Progression;

namespace Roadwise.Game.Tests.Content;

/// <summary>
/// Every map of the content folder with every level and free-ride file of it, read by the game's
/// own readers and built into scenes as a run loads them, the map underneath: a file that reads
/// but does not build, or does not read at all, fails here with its file and field.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class ContentSceneTests
{
    public static TheoryData<string> AllMaps() => new(ContentCatalog.Current.Maps);

    [Theory]
    [MemberData(nameof(AllMaps))]
    public void Every_level_file_of_the_map_builds_its_scene_on_the_map(string mapName)
    {
        var content = ContentCatalog.Current;
        var map = MapSelector.GetMapNumber(mapName);
        var scenes = content.Levels(mapName).Select(l => MapSelector.GetLevelSceneName(map, l)).ToList();
        if (content.HasFreeRide(mapName))
        {
            scenes.Add(MapSelector.GetFreeRideSceneName(map));
        }
        Assert.NotEmpty(scenes);
        using var game = new TestGame().WithContent();
        game.LoadAll(mapName);

        // One at a time on the one map, so that every file that fails is named, not just the first.
        var failures = new List<string>();
        foreach (var scene in scenes)
        {
            var load = game.World.Scenes.LoadAsync(scene, Engine.SceneLoadMode.Additive);
            if (!game.RunUntil(() => load.IsDone, 5f))
            {
                failures.Add($"{scene}: not built within 5 s");
                continue;
            }
            if (!load.Succeeded)
            {
                failures.Add($"{scene}: {load.Error}");
                continue;
            }
            var built = game.World.Scenes.GetSceneByName(scene)!;
            var controllers = built.RootObjects.SelectMany(r => r.GetComponentsInChildren<LevelController>(includeInactive: true)).Count();
            if (controllers != 1)
            {
                failures.Add($"{scene}: {controllers} level controllers");
            }
            game.World.Scenes.Unload(built);
            game.Frames(1);
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
