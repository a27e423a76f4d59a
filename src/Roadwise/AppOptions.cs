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

    /// <summary>The scene to open first; null opens the catalog's first scene.</summary>
    public string? Scene { get; init; }

    public static string DefaultDataDirectory => Engine.DataDirectory.Default;
}
