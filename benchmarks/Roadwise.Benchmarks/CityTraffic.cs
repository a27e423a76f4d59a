using System.Globalization;
using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Content;
using Roadwise.Game.Level;
using Roadwise.Game.Menus;
using Roadwise.Game.Progression;
using Roadwise.Game.Scenes;
using Roadwise.Game.Traffic;

namespace Roadwise.Benchmarks;

/// <summary>
/// The city with its traffic, headless. `city-traffic [level]` plays a city level as the game does
/// (the run screen, the map, the level with all its vehicles and pedestrians, the player's car
/// standing at the start with the player in it) and, after a warm-up, times 10,000 frames of
/// 1/60 s: one JSON line with frames per second, bytes allocated per frame, vehicles and
/// pedestrians. `gridlock [minutes] [seeds]` runs the free-ride traffic over the map with nobody
/// in it for that long per seed and counts the vehicles that stood more than 30 s with no red light
/// and nothing in their sensor, with the held vehicles' second look and without it.
/// </summary>
public static class CityTraffic
{
    private const float Frame = 1f / 60f;

    public static int Run(string[] args)
    {
        var level = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 0;
        const int warmUp = 1200;
        const int frames = 10_000;
        using var world = GameWorld.Open(MapSelector.MAP_CITY, level, MainMenuController.GameMode.CAREER);
        var system = world.FindObjectOfType<TrafficSystem>() ?? throw new InvalidOperationException("the level has no traffic");
        var trace = Environment.GetEnvironmentVariable("ALLOC_TRACE") is not null;
        var run = TimedFrames.Run(world, warmUp, frames, trace ? (i, made) =>
        {
            if (made != 0)
            {
                Console.Error.WriteLine($"frame {i}: {made} bytes");
            }
        } : null);
        Console.Error.WriteLine($"city L{level}: median frame {run.MedianUs:0.0} µs, 99th percentile {run.P99Us:0.0} µs; per frame:");
        run.WritePhases(Console.Error);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"frames_per_s\":{run.FramesPerSecond:0},\"bytes_per_frame\":{run.BytesPerFrame:0.##},\"vehicles\":{system.Vehicles.Count},\"pedestrians\":{system.pedestrians.Count}}}"));
        return 0;
    }

    public static int Gridlock(string[] args)
    {
        var minutes = args.Length > 0 ? float.Parse(args[0], CultureInfo.InvariantCulture) : 10f;
        var seeds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5;
        foreach (var recheck in new[] { true, false })
        {
            int stuck = 0, stoodLong = 0, vehicles = 0;
            double longest = 0;
            for (var seed = 1; seed <= seeds; seed++)
            {
                var watch = FreeRide(seed, minutes, recheck);
                stuck += watch.Stuck;
                stoodLong += watch.StoodLong;
                vehicles += watch.Vehicles;
                longest = Math.Max(longest, watch.LongestUnexplained);
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{{\"minutes\":{minutes},\"seeds\":{seeds},\"looks_again_while_held\":{(recheck ? "true" : "false")},\"vehicles\":{vehicles},\"stuck_over_30s\":{stuck},\"stood_over_30s_but_for_red\":{stoodLong},\"longest_unexplained_s\":{longest:0.#}}}"));
        }
        return 0;
    }

    /// <summary>The free-ride scene's traffic on the map, nobody driving, for that many minutes.</summary>
    public static StandingWatch FreeRide(int seed, float minutes, bool recheck)
    {
        GameState.ResetAll();
        TrafficRandom.SEED = seed;
        using var world = new World();
        world.Scenes.Catalog = new SceneCatalog();
        ContentScenes.Register(world.Scenes.Catalog, ContentCatalog.Current);
        world.Scenes.LoadAsync("city", SceneLoadMode.Additive);
        world.Scenes.LoadAsync(MapSelector.GetFreeRideSceneName(MapSelector.MAP_CITY), SceneLoadMode.Additive);
        for (var i = 0; i < 3; i++)
        {
            world.Step(Frame);
        }
        var system = world.FindObjectOfType<TrafficSystem>() ?? throw new InvalidOperationException("the free ride has no traffic");
        foreach (var v in system.Vehicles)
        {
            v.recheckWhileHeld = recheck;
        }
        var watch = new StandingWatch(system.Vehicles, 30f);
        var frames = (int)(minutes * 60f / Frame);
        for (var i = 0; i < frames; i++)
        {
            world.Step(Frame);
            watch.Frame(Frame);
        }
        GameState.ResetAll();
        return watch;
    }
}
