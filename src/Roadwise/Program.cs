using Roadwise.Desktop;
using Roadwise.Engine;

namespace Roadwise;

/// <summary>
/// Reads the command line, registers the scenes, and runs the world in a window or headless.
/// New scenes go into <see cref="BuildCatalog"/>; new options into <see cref="AppCommandLine"/>.
/// </summary>
public static class Program
{
    /// <summary>Frames a --screenshot run draws when no --frames is given (enough for a scene load and a settled picture).</summary>
    public const int ScreenshotFrames = 30;

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var options = new AppCommandLine().Parse(args, output, error, out var exitCode);
        if (options is null)
        {
            return exitCode;
        }
        if (options.Headless && options.Screenshot is not null)
        {
            error.WriteLine("--screenshot needs a window; leave out --headless");
            return 2;
        }

        var catalog = BuildCatalog();
        var firstScene = options.Scene ?? (catalog.Count > 0 ? catalog.NameAt(0) : null);
        if (firstScene is null || !catalog.Contains(firstScene))
        {
            error.WriteLine($"unknown scene '{firstScene}'; the scenes are: {string.Join(", ", catalog.Names)}");
            return 2;
        }

        var dataDir = DataDirectory.Prepare(options.DataDirectory);
        DataDirectory.AttachLog(dataDir);
        try
        {
            using var world = new World(new WorldOptions { DataDirectory = dataDir });
            world.Scenes.Catalog = catalog;
            world.SceneLoaded += (scene, _) => EngineLog.Info("app", $"scene '{scene.Name}' loaded");
            world.Scenes.LoadAsync(firstScene);
            EngineLog.Info("app", $"starting scene '{firstScene}' ({(options.Headless ? "headless" : "window")})");
            return options.Headless ? RunHeadless(world, options) : RunWindow(world, options);
        }
        finally
        {
            EngineLog.DetachFile();
        }
    }

    /// <summary>Every scene the executable can open, in build order: the first opens when no --scene is given.</summary>
    public static SceneCatalog BuildCatalog()
    {
        var catalog = new SceneCatalog();
        DevScenes.Register(catalog);
        catalog.Add(Roadwise.Game.DriveSandboxScene.Name, Roadwise.Game.DriveSandboxScene.Build);
        return catalog;
    }

    private static int RunHeadless(World world, AppOptions options)
    {
        var host = new HeadlessHost(world);
        if (options.Frames is { } frames)
        {
            host.Run(frames);
        }
        else
        {
            while (!world.QuitRequested)
            {
                world.Step(host.FrameTime);
            }
        }
        OnClosing(world);
        return 0;
    }

    private static int RunWindow(World world, AppOptions options)
    {
        var host = new DesktopHost(new DesktopHostOptions
        {
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            MaxFrames = options.Frames ?? (options.Screenshot is null ? 0 : ScreenshotFrames),
            ScreenshotPath = options.Screenshot,
            FontPath = Path.Combine(AppContext.BaseDirectory, "content", "fonts", "roadwise-ui.ttf"),
            Closing = OnClosing,
        });
        return host.Run(world);
    }

    /// <summary>The last thing before the process ends, window or not: the progress store goes to disk.</summary>
    private static void OnClosing(World world)
    {
        world.Prefs.Save();
        EngineLog.Info("app", $"closing after {world.Time.FrameCount} frames");
    }
}
