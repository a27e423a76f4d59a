using System.Collections.Concurrent;
using System.Globalization;
using Roadwise.Game.Content;

namespace Roadwise.Desktop.Tests;

/// <summary>
/// The instructor's demo drive through every designed city level in the traffic of a few seeds,
/// each run by the real game in a process of its own (several at once); tools/traffic-sweep.sh
/// drives twenty seeds a level. With seeds 7 and 18 the traffic once stopped the car behind the line
/// of a light it had decided to cross, and it then went on red; with seed 9 a pedestrian stepped
/// onto a crossing just before the finish as the car slowed to park, and it braked onto the stripes.
/// </summary>
public sealed class CityTrafficSweepTests
{
    private static readonly int[] Seeds = [7, 9, 18];

    [Fact]
    public void The_demo_drive_completes_every_city_level_in_traffic_with_three_stars_and_no_charge()
    {
        var runs = ContentCatalog.Current.Levels("city").SelectMany(level => Seeds.Select(seed => (Level: level, Seed: seed))).ToList();
        Assert.NotEmpty(runs);
        var folder = Path.Combine(Path.GetTempPath(), $"roadwise-city-sweep-{Guid.NewGuid():N}");
        var failures = new ConcurrentBag<string>();
        try
        {
            Parallel.ForEach(runs, DemoRun.Parallel, run =>
            {
                var level = run.Level.ToString(CultureInfo.InvariantCulture);
                var seed = run.Seed.ToString(CultureInfo.InvariantCulture);
                if (DemoRun.Judge(Path.Combine(folder, $"L{level}-{seed}"), "--map", "city", "--level", level, "--traffic-seed", seed) is { } why)
                {
                    failures.Add($"L{level} seed {seed}: {why}\n  replay: dotnet run --project src/Roadwise -- --map city --level {level} --traffic-seed {seed} --autopilot");
                }
            });
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        Assert.True(failures.IsEmpty, $"{failures.Count} of {runs.Count} runs were not mastered:\n{string.Join("\n", failures.Order())}");
    }
}
