using System.Globalization;
using Roadwise.Game.Common;

namespace Roadwise.Game.Progression;

/// <summary>
/// Level progress per map. Writes stay in memory: a finished level writes stars, passed mark and
/// the next unlock, and the caller saves them together with <see cref="Save"/>.
/// </summary>
public static class LevelPrefsHelper
{
    /// <summary>Store prefix of a map's level keys; any map number but 1 and 2 shares the city's empty one.</summary>
    public static string GetMapPrefix(int map) => map switch
    {
        1 => PrefsKeys.COUNTRY_PREFIX,
        2 => PrefsKeys.HIGHWAY_PREFIX,
        _ => "",
    };

    public static void UnlockLevel(int map, int index) => GameStores.Prefs.SetInt(Key(map, PrefsKeys.LEVEL_UNLOCKED, index), 1);

    public static bool IsLevelUnlocked(int map, int index) => GameStores.Prefs.GetInt(Key(map, PrefsKeys.LEVEL_UNLOCKED, index), 0) == 1;

    /// <summary>Overwrites whatever an earlier completion stored, fewer stars included.</summary>
    public static void SetLevelStars(int map, int levelIndex, int starsCount) =>
        GameStores.Prefs.SetInt(Key(map, PrefsKeys.LEVEL_STARS, levelIndex), starsCount);

    public static int GetLevelStars(int map, int levelIndex) => GameStores.Prefs.GetInt(Key(map, PrefsKeys.LEVEL_STARS, levelIndex), 0);

    public static void SetLevelPassed(int map, int levelIndex) => GameStores.Prefs.SetInt(Key(map, PrefsKeys.LEVEL_PASSED, levelIndex), 1);

    public static bool GetLevelPassed(int map, int levelIndex) => GameStores.Prefs.GetInt(Key(map, PrefsKeys.LEVEL_PASSED, levelIndex), 0) == 1;

    /// <summary>Writes the whole store to disk; false (with an error in the log) when the file could not be written.</summary>
    public static bool Save() => GameStores.Prefs.Save();

    // Invariant digits: a culture with its own minus sign would otherwise give level -1 another key.
    private static string Key(int map, string kind, int index) =>
        GetMapPrefix(map) + kind + index.ToString(CultureInfo.InvariantCulture);
}
