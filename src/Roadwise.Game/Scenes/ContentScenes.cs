using Roadwise.Engine;
using Roadwise.Game.Content;
using Roadwise.Game.Progression;

namespace Roadwise.Game.Scenes;

/// <summary>
/// The scenes the content folder holds, for the scene list: per map in the catalog, the map itself
/// ("city"), its career levels ("L0", "CL5", ...) and its free-ride scene ("empty", "Cempty").
/// Files are read when a scene loads, not here.
/// </summary>
public static class ContentScenes
{
    /// <summary>
    /// Adds every map of <paramref name="content"/> with its levels and free-ride scene. A map file
    /// that is no map of the game, or a level past its map's last, is refused with an
    /// <see cref="InvalidDataException"/> naming the file.
    /// </summary>
    public static void Register(SceneCatalog catalog, ContentCatalog content)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        ArgumentNullException.ThrowIfNull(content);
        var problems = new List<string>();
        foreach (var mapName in content.Maps)
        {
            var map = MapSelector.GetMapNumber(mapName);
            if (map < 0)
            {
                problems.Add($"{ContentPaths.DisplayName($"maps/{mapName}.json")}: '{mapName}' is not one of the game's maps (city, country, highway)");
                continue;
            }
            // The motorway is a map of its own kind: a loop with slip roads, not a network of streets.
            var motorway = map == MapSelector.MAP_HIGHWAY;
            catalog.Add(mapName, motorway ? HighwayMapBuilder.Scene(mapName) : MapBuilder.Scene(mapName));
            foreach (var level in content.Levels(mapName))
            {
                if (level >= MapSelector.GetLevelsCount(map))
                {
                    problems.Add($"{ContentPaths.DisplayName($"levels/{mapName}/{ContentCatalog.LevelName(level)}.json")}: the {mapName} map has {MapSelector.GetLevelsCount(map)} levels, 0 to {MapSelector.GetLevelsCount(map) - 1}");
                    continue;
                }
                var levelName = ContentCatalog.LevelName(level);
                catalog.Add(MapSelector.GetLevelSceneName(map, level), motorway ? HighwayLevelBuilder.Scene(mapName, levelName) : LevelBuilder.Scene(mapName, levelName));
            }
            if (content.HasFreeRide(mapName))
            {
                catalog.Add(MapSelector.GetFreeRideSceneName(map), motorway
                    ? HighwayLevelBuilder.Scene(mapName, ContentCatalog.FreeRideName)
                    : LevelBuilder.Scene(mapName, ContentCatalog.FreeRideName));
            }
        }
        if (problems.Count > 0)
        {
            throw new InvalidDataException(string.Join("\n", problems));
        }
    }
}
