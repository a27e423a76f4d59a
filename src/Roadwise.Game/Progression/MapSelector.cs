using Roadwise.Engine;

namespace Roadwise.Game.Progression;

/// <summary>
/// The map list, and the fixed facts of the three maps: numbers, scene names and prefixes, level
/// counts. The screen itself comes with the menus; the selection and the facts are what the level
/// run reads.
/// </summary>
public sealed class MapSelector : Behaviour
{
    public const int MAP_CITY = 0;

    public const int MAP_COUNTRY = 1;

    public const int MAP_HIGHWAY = 2;

    /// <summary>Levels of each map, by map number.</summary>
    public static readonly int[] LEVELS_COUNT = [24, 24, 12];

    /// <summary>The chosen map number; survives every screen change.</summary>
    public static int SELECTED_MAP = MAP_CITY;

    /// <summary>Scene name of the selected map; "city" for any number that is no map.</summary>
    public static string GetSelectedMapName() => GetMapName(SELECTED_MAP);

    /// <summary>Prefix of the selected map's level and empty scenes; empty for any number that is no map.</summary>
    public static string GetSelectedMapPreffix() => GetMapPreffix(SELECTED_MAP);

    public static string GetMapName(int map) => map switch
    {
        MAP_COUNTRY => "country",
        MAP_HIGHWAY => "highway",
        _ => "city",
    };

    public static string GetMapPreffix(int map) => map switch
    {
        MAP_COUNTRY => "C",
        MAP_HIGHWAY => "H",
        _ => "",
    };

    /// <summary>Back to the state at process start.</summary>
    internal static void Reset() => SELECTED_MAP = MAP_CITY;
}
