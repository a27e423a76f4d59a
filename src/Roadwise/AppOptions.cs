
using Roadwise.Game.Menus;

namespace Roadwise;

/// <summary>What the command line asked for.</summary>
public sealed record AppOptions
{
    public required string DataDirectory { get; init; }

    public bool Headless { get; init; }

    /// <summary>Stop after this many frames; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; init; }

    public string? Screenshot { get; init; }

    public int WindowWidth { get; init; } = 1280;

    public int WindowHeight { get; init; } = 720;

    public Roadwise.Desktop.Antialiasing Antialiasing { get; init; }

    /// <summary>The scene to open first; null opens the catalog's first scene.</summary>
    public string? Scene { get; init; }

    /// <summary>The map number to drive (0 city, 1 country, 2 highway); null keeps the selection.</summary>
    public int? Map { get; init; }

    public int? Level { get; init; }

    public int? Vehicle { get; init; }

    public Roadwise.Game.Menus.MainMenuController.GameMode? Mode { get; init; }

    /// <summary>Integers written into the progress store before the first scene opens, in order.</summary>
    public IReadOnlyList<KeyValuePair<string, int>> Prefs { get; init; } = [];

    /// <summary>Print the level's result as one JSON line and exit once it completes or fails.</summary>
    public bool ExitAfterResult { get; init; }

    /// <summary>Print the time to the level's first frame on screen as one JSON line and exit (the start-up benchmark).</summary>
    public bool ExitWhenLevelShows { get; init; }

    public bool Autopilot { get; init; }

    /// <summary>A level file to drive in place of the selected level of the map (--level-file).</summary>
    public string? LevelFile { get; init; }

    /// <summary>Seed of the traffic's random source; null keeps the default.</summary>
    public int? TrafficSeed { get; init; }

    /// <summary>The window steps the world a fixed 1/60 s a frame (as headless does).</summary>
    public bool FixedStep { get; init; }

    /// <summary>The level list's developer keys (X adds XP, D deletes every stored value) work.</summary>
    public bool DevKeys { get; init; }

    /// <summary>The web server given with --web-server (null: the environment's or settings.json's, if any).</summary>
    public string? WebServer { get; init; }

    /// <summary>Any of the drive's selections given: the game opens on the level rather than the menu.</summary>
    public bool StartsDrive => Map is not null || Level is not null || Vehicle is not null || Mode is not null || LevelFile is not null;

    public static string DefaultDataDirectory => Engine.DataDirectory.Default;
}
