namespace Roadwise.Engine;

/// <summary>What a host decides before the world starts.</summary>
public sealed class WorldOptions
{
    /// <summary>Where prefs.json, logs and downloads live; null keeps everything in memory (tests).</summary>
    public string? DataDirectory { get; set; }
}
