using Roadwise.Engine;
using Roadwise.Game.Content;

namespace Roadwise.Game.Scenes;

/// <summary>
/// The city map's scenes for the catalog: the map itself ("city"), its career levels "L0".."L5"
/// and its free-ride scene ("empty"). Files are read when a scene loads, not here.
/// </summary>
public static class CityScenes
{
    public const string MapName = "city";

    /// <summary>The city's scene prefix (empty), before "L" and the level index, or before "empty".</summary>
    public const string Prefix = "";

    /// <summary>Levels that have a file so far.</summary>
    public const int LevelCount = 6;

    public static string LevelSceneName(int index) => Prefix + "L" + index;

    public static string FreeRideSceneName => Prefix + LevelData.FreeRideName;

    /// <summary>Adds the map, then the levels in order, then the free-ride scene.</summary>
    public static void Register(SceneCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        catalog.Add(MapName, MapBuilder.Scene(MapName));
        for (var i = 0; i < LevelCount; i++)
        {
            catalog.Add(LevelSceneName(i), LevelBuilder.Scene(MapName, "L" + i));
        }
        catalog.Add(FreeRideSceneName, LevelBuilder.Scene(MapName, LevelData.FreeRideName));
    }
}
