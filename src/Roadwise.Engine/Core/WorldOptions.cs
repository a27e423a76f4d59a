namespace Roadwise.Engine;

/// <summary>What a host decides before the world starts.</summary>
public sealed class WorldOptions
{
    /// <summary>Where prefs.json, logs and downloads live; null means a fresh temporary folder (tests), created only when something is written.</summary>
    public string? DataDirectory { get; set; }

    /// <summary>
    /// Why this world must not write its progress file (another instance owns the data folder); null
    /// saves as usual. The store then reads the file and keeps changes in memory only.
    /// </summary>
    public PrefsFault? PrefsSavingOff { get; set; }

    /// <summary>Device services; tests pass one with a fixed language, clock or launcher.</summary>
    public Device? Device { get; set; }
}
