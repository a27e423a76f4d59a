using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Roadwise.Desktop;
using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Content;
using Roadwise.Game.Demo;
using Roadwise.Game.Level;
using Roadwise.Game.Menus;
using Roadwise.Game.Progression;
using Roadwise.Game.Scenes;
using Roadwise.Game.Traffic;

namespace Roadwise;

/// <summary>
/// Reads the command line, registers the scenes, and runs the world in a window or headless.
/// New scenes go into <see cref="BuildCatalog"/>; new options into <see cref="AppCommandLine"/>.
/// </summary>
public static class Program
{
    /// <summary>
    /// Exit code of a run that content ended: a map or level whose scene cannot be built. Content found
    /// unusable before the start (the folder, its listing, the font) is refused with 2, like a bad option.
    /// </summary>
    public const int ContentFault = 3;

    /// <summary>The interface font; without it every text but plain Latin draws as question marks.</summary>
    public const string FontFile = "fonts/roadwise-ui.ttf";

    /// <summary>Frames a --screenshot run draws when no --frames is given (enough for a scene load and a settled picture).</summary>
    public const int ScreenshotFrames = 30;

    /// <summary>What the runtime keeps in the data folder of the methods a start compiled (see <see cref="StartJitProfile"/>).</summary>
    public const string JitProfileFile = "startup.jitprofile";

    /// <summary>What --headless steps the world by each frame; --fixed-step makes the window do the same.</summary>
    private const float HeadlessFrameTime = 1f / 60f;

    public static int Main(string[] args)
    {
        var early = EarlyFolder(args);
        try
        {
            return Run(args, Console.Out, Console.Error, ownProcess: true, early);
        }
        finally
        {
            early?.Lock.Dispose();
        }
    }

    /// <summary>The data folder held from the first line of <see cref="Main"/>, its JIT profile already at work.</summary>
    private sealed record HeldFolder(string Dir, DataDirectoryLock Lock);

    /// <summary>
    /// The data folder the command line names (or the default one), held and its JIT profile
    /// started before the command line is parsed, which itself compiles a good deal: the runtime
    /// compiles ahead from the first line on. Null when the folder is not plainly named (given
    /// twice, or not as "--data-dir DIR" or "--data-dir=DIR"), cannot be used or another instance
    /// holds it: <see cref="Run"/> then takes it as it always did, and says what is wrong with it.
    /// </summary>
    private static HeldFolder? EarlyFolder(string[] args)
    {
        string? named = null;
        var times = 0;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--data-dir")
            {
                named = i + 1 < args.Length ? args[i + 1] : null;
                times++;
            }
            else if (args[i].StartsWith("--data-dir", StringComparison.Ordinal))
            {
                named = args[i].StartsWith("--data-dir=", StringComparison.Ordinal) ? args[i]["--data-dir=".Length..] : null;
                times++;
            }
        }
        if (times > 1 || (times == 1 && string.IsNullOrWhiteSpace(named)))
        {
            return null;
        }
        try
        {
            var dir = DataDirectory.Prepare(named);
            if (DataDirectory.TryLock(dir) is not { } hold)
            {
                return null;
            }
            StartJitProfile(dir);
            return new HeldFolder(dir, hold);
        }
        catch (DataDirectoryException)
        {
            return null;
        }
    }

    /// <summary>
    /// Runs the game on a command line. <paramref name="ownProcess"/>: the process is the game's own
    /// (not a test calling in, which may have set its own cars), so its start may leave the runtime a
    /// profile for the next one and read the vehicles file on a spare core.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter error, bool ownProcess = false)
        => Run(args, output, error, ownProcess, early: null);

    private static int Run(string[] args, TextWriter output, TextWriter error, bool ownProcess, HeldFolder? early)
    {
        // A run starts from nothing a run before it (in this process) left behind.
        GameState.ResetAll();
        // Read while the command line is parsed and the scenes are listed; its faults end the start below all the same.
        var vehicles = ownProcess ? Task.Run(VehicleReader.Load) : null;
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

        if (options.StartsDrive && !options.Headless && (options.Map ?? MapSelector.MAP_CITY) is MapSelector.MAP_CITY or MapSelector.MAP_COUNTRY)
        {
            // A drive straight from the command line: its map is read on a spare core while the
            // rest of the start goes on, and is ready, or nearly, when its scene is built.
            MapReader.Prefetch(MapSelector.GetMapName(options.Map ?? MapSelector.MAP_CITY));
        }
        SceneCatalog catalog;
        try
        {
            catalog = BuildCatalog();
            // Read now, so a broken vehicles file ends the start with its field rather than the first drive.
            if (vehicles is not null)
            {
                VehicleModels.Current = vehicles.GetAwaiter().GetResult();
            }
            _ = VehicleModels.Current;
        }
        catch (InvalidDataException ex)
        {
            error.WriteLine(ex.Message);
            return 2;
        }
        if (!options.Headless && !File.Exists(ContentPaths.PathOf(FontFile)))
        {
            error.WriteLine($"{ContentPaths.DisplayName(FontFile)}: the interface font is missing (content folder {ContentPaths.Root}); the window cannot draw the game's texts without it");
            return 2;
        }
        var firstScene = options.Scene ?? (options.StartsDrive ? GameScene.Name : catalog.Count > 0 ? catalog.NameAt(0) : null);
        if (firstScene is null || !catalog.Contains(firstScene))
        {
            error.WriteLine($"unknown scene '{firstScene}'; the scenes are: {string.Join(", ", catalog.Names)}");
            return 2;
        }
        if ((options.StartsDrive || firstScene == GameScene.Name) && SelectDrive(options, error) is { } refused)
        {
            return refused;
        }
        if (options.LevelFile is { } levelFile)
        {
            // The file's faults end the run when its scene loads, as a content file's would.
            catalog.Replace(MapSelector.GetLevelSceneName(MapSelector.SELECTED_MAP, LevelSelector.SELECTED_LEVEL_INDEX),
                LevelBuilder.FileScene(MapSelector.GetMapName(MapSelector.SELECTED_MAP), Path.GetFullPath(levelFile)));
        }

        string dataDir;
        DataDirectoryLock? hold;
        try
        {
            dataDir = DataDirectory.Prepare(options.DataDirectory);
            // The folder Main held already (its profile at work) is this one, or none is held here.
            hold = early is { } held && held.Dir == dataDir ? held.Lock : DataDirectory.TryLock(dataDir);
        }
        catch (DataDirectoryException ex)
        {
            error.WriteLine($"cannot use the data folder: {ex.Message}");
            return 2;
        }
        if (!GameSettings.Apply(dataDir, options.WebServer, Environment.GetEnvironmentVariable, error))
        {
            hold?.Dispose();
            return 2;
        }
        using (hold)
        {
            if (ownProcess && hold is not null && early?.Dir != dataDir)
            {
                StartJitProfile(dataDir);
            }
            DataDirectory.AttachLog(dataDir, rotate: hold is not null);
            try
            {
                // A second game on the folder plays on with what the first has saved, and saves nothing:
                // each would otherwise overwrite what the other earned.
                var savingOff = hold is null ? new PrefsFault(PrefsFaultKind.FolderInUse, "another Roadwise is using this data folder") : null;
                using var world = new World(new WorldOptions { DataDirectory = dataDir, PrefsSavingOff = savingOff });
                GameStores.Install();
                WritePrefs(world, options.Prefs);
                world.Scenes.Catalog = catalog;
                DemoDriver.AUTOPILOT = options.Autopilot;
                TrafficRandom.SEED = options.TrafficSeed ?? TrafficRandom.DefaultSeed;
                LevelSelector.DEV_KEYS = options.DevKeys;
                if (options.ExitAfterResult)
                {
                    ResultReporter.Attach(world, output);
                }
                world.SceneLoaded += (scene, _) => EngineLog.Info("app", $"scene '{scene.Name}' loaded");
                var failed = false;
                world.SceneLoadFailed += operation =>
                {
                    error.WriteLine(operation.Error);
                    // In the window the game takes the player back to the menu and says why; a run
                    // nobody watches (or one that waits for a result) ends here instead.
                    if (options.Headless || options.ExitAfterResult)
                    {
                        failed = true;
                        world.Quit();
                    }
                };
                world.Scenes.LoadAsync(firstScene);
                EngineLog.Info("app", $"starting scene '{firstScene}' ({(options.Headless ? "headless" : "window")})");
                var code = options.Headless ? RunHeadless(world, options) : RunWindow(world, options, output);
                if (failed)
                {
                    code = ContentFault;
                }
                if (code == 0 && world.Prefs.HasUnsavedChanges)
                {
                    error.WriteLine($"progress was not saved to {world.Prefs.FilePath}: {world.Prefs.LastSaveError}");
                    code = 1;
                }
                return code;
            }
            finally
            {
                EngineLog.DetachFile();
            }
        }
    }

    /// <summary>Every scene the executable can open, in build order: the first opens when no --scene is given.</summary>
    public static SceneCatalog BuildCatalog()
    {
        var catalog = new SceneCatalog();
        catalog.Add(SplashScene.Name, SplashScene.Build);
        catalog.Add(MainScene.Name, MainScene.Build);
        catalog.Add(VehicleSelectScene.Name, VehicleSelectScene.Build);
        catalog.Add(MapSelectScene.Name, MapSelectScene.Build);
        catalog.Add(LevelSelectScene.Name, LevelSelectScene.Build);
        catalog.Add(GameScene.Name, GameScene.Build);
        DevScenes.Register(catalog);
        catalog.Add(DriveSandboxScene.Name, DriveSandboxScene.Build);
        ContentScenes.Register(catalog, ContentCatalog.Current);
        return catalog;
    }

    /// <summary>
    /// Sets the menu selections a drive reads from the command line. Returns 2 (having said why)
    /// when the drive cannot be had: a vehicle or level that does not exist, a map or level this
    /// build has no scene for.
    /// </summary>
    private static int? SelectDrive(AppOptions options, TextWriter error)
    {
        var map = options.Map ?? MapSelector.MAP_CITY;
        var level = options.Level ?? 0;
        var vehicle = options.Vehicle ?? 0;
        var mode = options.Mode ?? MainMenuController.GameMode.CAREER;
        var mapName = MapSelector.GetMapName(map);
        var content = ContentCatalog.Current;
        if (vehicle >= VehicleTemplates.All.Count)
        {
            error.WriteLine($"--vehicle {vehicle}: there is no such vehicle; the vehicles are 0 to {VehicleTemplates.All.Count - 1}");
            return 2;
        }
        if (!content.HasMap(mapName))
        {
            error.WriteLine($"--map {mapName}: this build has no {mapName} map; the maps are {string.Join(", ", content.Maps)}");
            return 2;
        }
        if (options.LevelFile is { } file)
        {
            if (mode != MainMenuController.GameMode.CAREER)
            {
                error.WriteLine("--level-file: a level file is driven in career mode; leave out --mode");
                return 2;
            }
            if (!File.Exists(file))
            {
                error.WriteLine($"--level-file {file}: there is no such file");
                return 2;
            }
            if (level >= MapSelector.GetLevelsCount(map))
            {
                error.WriteLine($"--level {level}: the {mapName} map has {MapSelector.GetLevelsCount(map)} levels, 0 to {MapSelector.GetLevelsCount(map) - 1}");
                return 2;
            }
        }
        else if (mode == MainMenuController.GameMode.CAREER && !content.HasLevel(mapName, level))
        {
            error.WriteLine($"--level {level}: there is no level {MapSelector.GetLevelSceneName(map, level)} on the {mapName} map; its levels are {content.DescribeLevels(mapName)}");
            return 2;
        }
        if (mode != MainMenuController.GameMode.CAREER && !content.HasFreeRide(mapName))
        {
            error.WriteLine($"--mode free: this build has no scene '{MapSelector.GetFreeRideSceneName(map)}' to ride the {mapName} map in");
            return 2;
        }
        MainMenuController.GAME_MODE = mode;
        MapSelector.SELECTED_MAP = map;
        LevelSelector.SELECTED_LEVEL_INDEX = level;
        VehicleSelection.OnVehicleSelected(vehicle, VehicleTemplates.Offers[vehicle].Id);
        DriveSandboxScene.VehicleIndex = vehicle;
        return null;
    }

    /// <summary>
    /// The runtime writes down the methods this start compiles as the process ends, and the next
    /// start compiles them on spare cores before the game asks for them (on a build that is not
    /// compiled ahead, a third off the time to the first frame). Only the instance that holds the
    /// folder does, so two never write the file at once; the runtime passes over a file another
    /// build wrote or one that was damaged, and writes it anew.
    /// </summary>
    private static void StartJitProfile(string dataDir)
    {
        ProfileOptimization.SetProfileRoot(dataDir);
        ProfileOptimization.StartProfile(JitProfileFile);
    }

    private static void WritePrefs(World world, IReadOnlyList<KeyValuePair<string, int>> prefs)
    {
        if (prefs.Count == 0)
        {
            return;
        }
        foreach (var (key, value) in prefs)
        {
            world.Prefs.SetInt(key, value);
            EngineLog.Info("app", $"--pref {key}={value}");
        }
        world.Prefs.Save();
    }

    private static int RunHeadless(World world, AppOptions options)
    {
        var host = new HeadlessHost(world, HeadlessFrameTime);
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

    private static int RunWindow(World world, AppOptions options, TextWriter output)
    {
        var host = new DesktopHost(new DesktopHostOptions
        {
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            Antialiasing = options.Antialiasing,
            MaxFrames = options.Frames ?? (options.Screenshot is null ? 0 : ScreenshotFrames),
            ScreenshotPath = options.Screenshot,
            FontPath = ContentPaths.PathOf(FontFile),
            FixedFrameTime = options.FixedStep ? HeadlessFrameTime : null,
            Closing = OnClosing,
        });
        // The first screens build while the window opens: their scenes are ready for its first
        // frame, and their meshes go up while the window waits for the last of them.
        host.Options.WhileOpening = w => BuildFirstScenes(w, host);
        if (options.ExitWhenLevelShows)
        {
            host.FrameDrawn += _ =>
            {
                if (world.FindObjectOfType<GameController>() is { vehicle: not null })
                {
                    var seconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{{\"level_shown_s\":{seconds:F3}}}"));
                    output.Flush();
                    world.Quit();
                }
            };
        }
        return host.Run(world);
    }

    /// <summary>
    /// Steps the world with no time passing until no scene is loading for two frames in a row (a
    /// screen that loads more scenes asks for them as it starts), at most a hundred frames, and
    /// hands the window each static mesh as soon as a scene holding it is built.
    /// </summary>
    private static void BuildFirstScenes(World world, DesktopHost host)
    {
        var quiet = 0;
        var handed = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
        for (var frame = 0; frame < 100 && quiet < 2 && !world.QuitRequested; frame++)
        {
            world.Step(0f);
            quiet = world.Scenes.IsLoading ? 0 : quiet + 1;
            // Only the static ones, which nothing changes once built (the map's merged blocks are
            // most of them); a moving piece may still reshape its mesh as it starts.
            foreach (var renderer in world.FindObjectsOfType<MeshRenderer>())
            {
                if (renderer.IsStatic && !renderer.Merged && renderer.Mesh is { } mesh && handed.Add(mesh))
                {
                    host.UploadSoon(mesh);
                }
            }
        }
    }

    /// <summary>The last thing before the process ends, window or not: the progress store goes to disk.</summary>
    private static void OnClosing(World world)
    {
        world.Prefs.Save();
        EngineLog.Info("app", $"closing after {world.Time.FrameCount} frames");
    }
}
