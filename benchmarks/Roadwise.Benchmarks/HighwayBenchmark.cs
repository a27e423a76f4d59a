using System.Diagnostics;
using System.Globalization;
using Roadwise.Engine;
using Roadwise.Game.Demo;
using Roadwise.Game.Level;
using Roadwise.Game.Menus;
using Roadwise.Game.Platform;
using Roadwise.Game.Progression;
using Roadwise.Game.Rules;
using Roadwise.Game.Traffic;

namespace Roadwise.Benchmarks;

/// <summary>
/// The motorway, headless, as the game plays it. `highway [level]` drives a motorway level (the
/// final exam when none is given) under the demo driver and, after a warm-up, times 10,000 frames
/// of 1/60 s: one JSON line {"frames_per_s","bytes_per_frame","vehicles"} (vehicles: the pool).
/// `highway-soak [frames]` drives free-ride laps for one simulated hour (216,000 frames) and
/// prints the managed heap and the resident memory at its start and its end:
/// {"frames","laps","heap_start_mb","heap_end_mb","heap_growth_pct","rss_start_mb","rss_end_mb","rss_growth_pct"}.
/// Either with --smoke makes a short run, only to show it works.
/// </summary>
public static class HighwayBenchmark
{
    private const float Frame = 1f / 60f;

    public static int Run(string[] args)
    {
        // --smoke: a short run of the first level, only to show it works.
        var smoke = args.Contains("--smoke");
        var level = smoke ? 0 : args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 11;
        var warmUp = smoke ? 60 : 1200;
        var frames = smoke ? 300 : 10_000;
        using var world = GameWorld.Open(MapSelector.MAP_HIGHWAY, level, MainMenuController.GameMode.CAREER, autopilot: true);
        var traffic = world.FindObjectOfType<HighwayTrafficController>() ?? throw new InvalidOperationException("the motorway has no traffic");
        var onRoad = 0L;
        var run = TimedFrames.Run(world, warmUp, frames, (_, _) => onRoad += traffic.activeVehiclesCount);
        var game = world.FindObjectOfType<GameController>()!;
        if (game.IsLevelFailed)
        {
            throw new InvalidOperationException("the demo drive failed the level while it was timed");
        }
        Console.Error.WriteLine($"highway HL{level}: median frame {run.MedianUs:0.0} µs, 99th percentile {run.P99Us:0.0} µs, {(double)onRoad / frames:0.0} vehicles on the road on average, {100.0 * run.Quiet / frames:0.0} % of the frames allocating nothing; per frame:");
        run.WritePhases(Console.Error);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"frames_per_s\":{run.FramesPerSecond:0},\"bytes_per_frame\":{run.BytesPerFrame:0.##},\"vehicles\":{traffic.activeVehicles.Count + traffic.pasiveVehicles.Count}}}"));
        return 0;
    }

    public static string RunSmoke() => Measure.Smoke(Run, "--smoke");

    public static string SoakSmoke() => Measure.Smoke(Soak, "--smoke");

    public static int Soak(string[] args)
    {
        var smoke = args.Contains("--smoke");
        var frames = smoke ? 600 : args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 216_000;
        var settle = smoke ? 60 : 18_000;
        using var world = GameWorld.Open(MapSelector.MAP_HIGHWAY, 0, MainMenuController.GameMode.FREE_RIDE);
        var game = world.FindObjectOfType<GameController>()!;
        // A free ride starts on foot beside the car: in, and off round the loop.
        world.Step(Frame);
        game.Character!.GetComponent<CharacterEnterExit>()!.OnEnterClicked();
        world.Step(Frame);
        var car = game.vehicle!;
        var level = world.FindObjectOfType<HighwayRoute>()!.level!;
        var drive = new MotorwayDrive(level, world.FindObjectOfType<HighwayTrafficController>(), world.FindObjectsOfType<SpeedLimit>());
        void Step()
        {
            car.controlEnabled = true;
            car.ScriptedInput = drive.Steer(car, HighwayGameController.MOTORWAY_LIMIT, Frame);
            world.Step(Frame);
        }
        // Settle: the first lap's start, the pool's first vehicles, the code on its fast path
        // (five simulated minutes, for the runtime to finish its second compilations).
        for (var i = 0; i < settle; i++)
        {
            Step();
        }
        var (heapStart, rssStart) = Memory();
        var startAlong = drive.Along;
        var traffic = world.FindObjectOfType<HighwayTrafficController>()!;
        var onRoad = 0L;
        for (var i = 0; i < frames; i++)
        {
            Step();
            onRoad += traffic.activeVehiclesCount;
            if (i % 21_600 == 21_599)
            {
                // Every six simulated minutes, so a climb shows apart from the resident memory's swings.
                var (heap, rss) = Memory();
                Console.Error.WriteLine($"highway-soak: minute {(i + 1) * Frame / 60f:0}: heap {heap:0.00} MB, resident {rss:0.0} MB");
            }
        }
        var (heapEnd, rssEnd) = Memory();
        var laps = (drive.Along - startAlong) / level.Map.Line.Length;
        Console.Error.WriteLine($"highway-soak: {frames} frames ({frames * Frame / 60f:0} simulated minutes), {laps:0.0} laps of the free ride, {(double)onRoad / frames:0.0} vehicles on the road on average");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"frames\":{frames},\"laps\":{laps:0.0},\"heap_start_mb\":{heapStart:0.00},\"heap_end_mb\":{heapEnd:0.00},\"heap_growth_pct\":{Growth(heapStart, heapEnd):0.00},\"rss_start_mb\":{rssStart:0.0},\"rss_end_mb\":{rssEnd:0.0},\"rss_growth_pct\":{Growth(rssStart, rssEnd):0.00}}}"));
        return 0;
    }

    private static double Growth(double start, double end) => (end - start) / start * 100.0;

    /// <summary>The managed heap after a full collection, and the process's resident memory, MiB.</summary>
    private static (double HeapMb, double RssMb) Memory()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        return (GC.GetTotalMemory(false) / 1048576.0, self.WorkingSet64 / 1048576.0);
    }
}
