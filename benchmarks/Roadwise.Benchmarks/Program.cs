using BenchmarkDotNet.Running;

namespace Roadwise.Benchmarks;

/// <summary>
/// `dotnet run -c Release --project benchmarks/Roadwise.Benchmarks` runs the BenchmarkDotNet suite
/// (pass its usual arguments, e.g. --filter *Frame*); `-- --smoke` makes one short run of each,
/// only to prove they work; `-- vehicle-figures` prints every car's driving figures as JSON lines;
/// `-- render` compares our renderer with a bare raylib loop in a window (under Xvfb here);
/// `-- city-traffic` times a city level with its traffic, `-- gridlock` counts stuck traffic;
/// `-- highway` times a motorway level under the demo drive, `-- highway-soak` drives an hour of
/// free-ride laps and compares the memory at its start and end.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--smoke")
        {
            return Smoke();
        }
        if (args.Length > 0 && args[0] == "vehicle-figures")
        {
            return VehicleFigures.Run();
        }
        if (args.Length > 0 && args[0] == "city-traffic")
        {
            return CityTraffic.Run(args[1..]);
        }
        if (args.Length > 0 && args[0] == "highway")
        {
            return HighwayBenchmark.Run(args[1..]);
        }
        if (args.Length > 0 && args[0] == "highway-soak")
        {
            return HighwayBenchmark.Soak(args[1..]);
        }
        if (args.Length > 0 && args[0] == "gridlock")
        {
            return CityTraffic.Gridlock(args[1..]);
        }
        if (args.Length > 0 && args[0] == "startup")
        {
            return StartupBenchmark.Run(args[1..]);
        }
        if (args.Length > 0 && args[0] == "memory")
        {
            return MemoryBenchmark.Run(args[1..]);
        }
        if (args.Length > 0 && args[0] == "startup-bare")
        {
            return StartupBenchmark.RunBareChild(args[1..]);
        }
        if (args.Length > 0 && args[0] == "drive")
        {
            return DriveBenchmark.Run(args[1..]);
        }
        if (args.Length > 0 && args[0] == "render-city-bare")
        {
            return CityRenderBenchmark.RunBareSide(args[1..]);
        }
        if (args.Length > 1 && args[0] == "render" && args[1] == "city")
        {
            return CityRenderBenchmark.Run(args[2..]);
        }
        if (args.Length > 0 && args[0] == "render")
        {
            return RenderBenchmark.Run(args[1..]);
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    private static int Smoke()
    {
        var failed = 0;
        foreach (var (name, run) in SmokeRuns())
        {
            try
            {
                Console.WriteLine($"smoke {name}: {run()}");
            }
            catch (Exception ex)
            {
                failed++;
                Console.WriteLine($"smoke {name}: FAILED {ex}");
            }
        }
        return failed == 0 ? 0 : 1;
    }

    private static IEnumerable<(string Name, Func<string> Run)> SmokeRuns()
    {
        yield return ("frame-overhead", FrameOverheadBenchmark.RunSmoke);
        yield return ("physics", () =>
        {
            PhysicsStepBenchmark.RunSmoke();
            return "done";
        });
        yield return ("vehicle", VehicleStepBenchmark.RunSmoke);
        yield return ("render", RenderBenchmark.RunSmoke);
        yield return ("render city", CityRenderBenchmark.RunSmoke);
        yield return ("drive", DriveBenchmark.RunSmoke);
        yield return ("startup", StartupBenchmark.RunSmoke);
        yield return ("highway", HighwayBenchmark.RunSmoke);
        yield return ("highway-soak", HighwayBenchmark.SoakSmoke);
    }
}
