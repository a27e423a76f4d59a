namespace Roadwise.Desktop;

/// <summary>How the window smooths the edges of what it draws.</summary>
public enum Antialiasing
{
    /// <summary>Multisampling on a graphics card; the edge filter where a software renderer draws, which multisampling slows to a crawl.</summary>
    Auto = 0,

    /// <summary>4× multisampling: the smoothest edges; on a software renderer it costs about as much as the scene itself.</summary>
    Msaa = 1,

    /// <summary>A pass over the finished picture that blends pixels across sharp steps in brightness: nearly free anywhere.</summary>
    EdgeFilter = 2,

    Off = 3,
}

/// <summary>The names the command line and the benchmarks use for <see cref="Antialiasing"/>.</summary>
public static class AntialiasingNames
{
    public const string Choices = "auto, msaa, edge, off";

    public static bool TryParse(string? text, out Antialiasing mode)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "auto":
                mode = Antialiasing.Auto;
                return true;
            case "msaa":
                mode = Antialiasing.Msaa;
                return true;
            case "edge":
                mode = Antialiasing.EdgeFilter;
                return true;
            case "off":
                mode = Antialiasing.Off;
                return true;
            default:
                mode = Antialiasing.Auto;
                return false;
        }
    }
}
