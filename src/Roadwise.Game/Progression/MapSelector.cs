using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Content;

namespace Roadwise.Game.Progression;

/// <summary>
/// The map list "map_select", and the fixed facts of the three maps: numbers, scene names and
/// prefixes, level counts. The selection and the facts are what the level run reads.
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

    /// <summary>The lock panels of the country and highway maps (screen data); every map is open in this game.</summary>
    public GameObject[] lockPanels = [];

    /// <summary>The unlock buttons on those panels.</summary>
    public GameObject[] unlockButtons = [];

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

    /// <summary>The next screen by the game mode: the race lobby, the level list (career) or straight to the drive (free ride).</summary>
    public static string ForwardScene(MainMenuState.GameMode mode) => mode switch
    {
        MainMenuState.GameMode.MULTIPLAYER => SceneNames.MpLobby,
        MainMenuState.GameMode.CAREER => SceneNames.LevelSelect,
        _ => SceneNames.Game,
    };

    protected override void Start()
    {
        SoundSettings.ApplySoundSetting();
        foreach (var panel in lockPanels)
        {
            panel.SetActive(false);
        }
        foreach (var button in unlockButtons)
        {
            button.SetActive(false);
        }
    }

    protected override void Update()
    {
        if (ScreenFlow.BackPressed(World))
        {
            OnBackClicked();
        }
    }

    public void OnMapClicked(int index)
    {
        SELECTED_MAP = index;
        OnForwardClicked();
    }

    public void OnForwardClicked()
    {
        UILoading.Show();
        LoadLevel(ForwardScene(MainMenuState.GAME_MODE));
    }

    public void OnBackClicked()
    {
        UILoading.Show();
        LoadLevel(SceneNames.VehicleSelect);
    }

    public void LoadLevel(string sceneName) => World.Scenes.LoadAsync(sceneName);
    /// <summary>The map of a name ("city"), or -1 for a name that is no map.</summary>
    public static int GetMapNumber(string name) => name switch
    {
        "city" => MAP_CITY,
        "country" => MAP_COUNTRY,
        "highway" => MAP_HIGHWAY,
        _ => -1,
    };

    /// <summary>Levels of a map; a number that is no map counts as the city, like its names.</summary>
    public static int GetLevelsCount(int map) => (uint)map < (uint)LEVELS_COUNT.Length ? LEVELS_COUNT[map] : LEVELS_COUNT[MAP_CITY];

    /// <summary>A career level's scene: the map's prefix, "L", the level index ("L3", "CL5", "HL11").</summary>
    public static string GetLevelSceneName(int map, int level) => GetMapPreffix(map) + ContentCatalog.LevelName(level);

    /// <summary>The free-ride (and race) scene of a map: its prefix and "empty".</summary>
    public static string GetFreeRideSceneName(int map) => GetMapPreffix(map) + ContentCatalog.FreeRideName;

    /// <summary>Back to the state at process start.</summary>
    internal static void Reset() => SELECTED_MAP = MAP_CITY;
}
