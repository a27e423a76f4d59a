namespace Roadwise.Desktop;

/// <summary>How the window opens and when it stops.</summary>
public sealed class DesktopHostOptions
{
    public string Title { get; set; } = "Roadwise";

    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    /// <summary>Start as a borderless window covering the monitor (F11 switches either way).</summary>
    public bool Fullscreen { get; set; }

    public bool VSync { get; set; } = true;

    /// <summary>How edges are smoothed; by default multisampling on a graphics card and the edge filter on a software renderer.</summary>
    public Antialiasing Antialiasing { get; set; } = Antialiasing.Auto;

    /// <summary>Frames per second at most; 0 paces to the monitor's refresh rate with vsync on, and not at all with it off.</summary>
    public int TargetFps { get; set; }

    /// <summary>Stop after this many frames (0: run until the window closes or the game quits).</summary>
    public int MaxFrames { get; set; }

    /// <summary>Saves the last frame's picture here as PNG before the window closes.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Open the sound device (false keeps the run silent; sources keep their state either way).</summary>
    public bool Audio { get; set; } = true;

    /// <summary>The interface font; by default content/fonts/roadwise-ui.ttf next to the executable.</summary>
    public string? FontPath { get; set; }

    /// <summary>A frame lasts at most this long for the world, so a stall does not fling cars through walls.</summary>
    public float MaxFrameTime { get; set; } = 0.1f;

    /// <summary>
    /// When set, every frame steps the world by exactly this long however long it took to draw, so
    /// frame N shows what a headless run shows at frame N (a screenshot taken at a chosen moment).
    /// </summary>
    public float? FixedFrameTime { get; set; }

    /// <summary>
    /// Work on the world done on another thread while the window opens (which takes the main
    /// thread a tenth of a second or more), such as stepping it until its first scenes are built;
    /// the loop starts once both are done. Nothing else touches the world meanwhile.
    /// </summary>
    public Action<World>? WhileOpening { get; set; }

    /// <summary>Called once when the loop ends, before the window and sound close (save the progress store here).</summary>
    public Action<World>? Closing { get; set; }
}
