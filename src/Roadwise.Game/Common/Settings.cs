using Roadwise.Engine;

namespace Roadwise.Game.Common;

/// <summary>
/// The steering and gearbox panel of the vehicle screen, and the stored steering and gearbox
/// choices. Nothing caches the choices: the level run reads them when a drive starts.
/// </summary>
public sealed class Settings : Behaviour
{
    /// <summary>Stored under "prefs_steering" by number.</summary>
    public enum Steering
    {
        TILTING = 0,
        STEERING_WHEEL = 1,
        ARROWS = 2,
        JOYSTICK = 3,
    }

    /// <summary>Stored under "prefs_transmission" by number.</summary>
    public enum Transmission
    {
        MANUAL = 0,
        AUTOMATIC = 1,
    }

    public const string PREFS_STEERING = PrefsKeys.PREFS_STEERING;

    public const string PREFS_TRANSMISSION = PrefsKeys.PREFS_TRANSMISSION;

    public const int DEFAULT_STEERING = (int)Steering.ARROWS;

    public const int DEFAULT_TRANSMISSION = (int)Transmission.AUTOMATIC;

    /// <summary>
    /// On state of the steering toggles; index i stands for the <see cref="Steering"/> value i.
    /// The screen builder hands these to the toggles it makes.
    /// </summary>
    public bool[] steering = new bool[4];

    /// <summary>On state of the gearbox toggles; index i stands for the <see cref="Transmission"/> value i.</summary>
    public bool[] transmission = new bool[2];

    /// <summary>The panel's steering toggles, when it has them; <see cref="steering"/> mirrors them.</summary>
    public Toggle[] steeringToggles = [];

    /// <summary>The panel's gearbox toggles, mirrored by <see cref="transmission"/>.</summary>
    public Toggle[] transmissionToggles = [];

    /// <summary>The vehicle screen's settings panel, hidden by <see cref="OnCloseClicked"/>.</summary>
    public GameObject? panelSettings;

    /// <summary>The vehicle screen's way forward after OK (its OnSettingsClosed).</summary>
    public Action? settingsClosed;

    public static int GetSteeringType() => PrefsHelper.GetInt(PREFS_STEERING, DEFAULT_STEERING);

    public static int GetTransmissionType() => PrefsHelper.GetInt(PREFS_TRANSMISSION, DEFAULT_TRANSMISSION);

    public static void SetSteeringType(int type) => PrefsHelper.SetInt(PREFS_STEERING, type);

    /// <summary>Whether the level shows the route map; on until the player switches it off.</summary>
    public static bool GetRouteMap() => PrefsHelper.GetBool(PrefsKeys.PREFS_ROUTE_MAP, true);

    public static void SetRouteMap(bool on) => PrefsHelper.SetBool(PrefsKeys.PREFS_ROUTE_MAP, on);

    public static void SetTransmissionType(int type) => PrefsHelper.SetInt(PREFS_TRANSMISSION, type);

    protected override void Start() => ShowStoredChoice();

    /// <summary>Switches on the toggles of the stored steering and gearbox.</summary>
    public void ShowStoredChoice()
    {
        Array.Clear(steering);
        Array.Clear(transmission);
        SwitchOn(steering, GetSteeringType(), DEFAULT_STEERING, PREFS_STEERING);
        SwitchOn(transmission, GetTransmissionType(), DEFAULT_TRANSMISSION, PREFS_TRANSMISSION);
        Mirror(steering, steeringToggles);
        Mirror(transmission, transmissionToggles);
    }

    /// <summary>Stores both choices and leaves the vehicle screen forward.</summary>
    public void OnOkClicked()
    {
        StoreChoice();
        if (settingsClosed is null)
        {
            EngineLog.Warning("", "settings: OK has nowhere to go, no vehicle screen is connected");
            return;
        }
        settingsClosed();
    }

    /// <summary>Stores both choices too, so the next drive uses them, and stays on the vehicle screen.</summary>
    public void OnCloseClicked()
    {
        StoreChoice();
        panelSettings?.SetActive(false);
    }

    /// <summary>The index of the last toggle that is on; 0 when none is (no toggle group keeps one on).</summary>
    public static int ChosenIndex(bool[] toggles)
    {
        var chosen = 0;
        for (var i = 0; i < toggles.Length; i++)
        {
            if (toggles[i])
            {
                chosen = i;
            }
        }
        return chosen;
    }

    private void StoreChoice()
    {
        Read(steeringToggles, steering);
        Read(transmissionToggles, transmission);
        SetSteeringType(ChosenIndex(steering));
        SetTransmissionType(ChosenIndex(transmission));
    }

    private static void Mirror(bool[] states, Toggle[] toggles)
    {
        for (var i = 0; i < toggles.Length && i < states.Length; i++)
        {
            toggles[i].SetIsOnWithoutNotify(states[i]);
        }
    }

    private static void Read(Toggle[] toggles, bool[] states)
    {
        for (var i = 0; i < toggles.Length && i < states.Length; i++)
        {
            states[i] = toggles[i].IsOn;
        }
    }

    // A value outside the toggles (an edited or foreign save file) must not take the vehicle
    // screen down: the panel shows the default and the stored value stays until OK or Close.
    private static void SwitchOn(bool[] toggles, int stored, int fallback, string key)
    {
        if ((uint)stored < (uint)toggles.Length)
        {
            toggles[stored] = true;
            return;
        }
        EngineLog.Warning("", $"settings: stored {key} {stored} has no toggle, showing {fallback}");
        if ((uint)fallback < (uint)toggles.Length)
        {
            toggles[fallback] = true;
        }
    }
}
