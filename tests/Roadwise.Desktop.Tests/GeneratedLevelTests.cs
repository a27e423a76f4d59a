using System.Collections.Concurrent;
using System.Globalization;
using Roadwise.Game.Content;
using Roadwise.Tools;

namespace Roadwise.Desktop.Tests;

/// <summary>
/// The instructor's demo drive on levels it has never seen: fifty drawn at random on each map,
/// each driven headless by the real game in a process of its own (several at once), each to be
/// completed with three stars and nothing charged. A failure names the seed and how to replay it.
/// ROADWISE_LEVEL_SEEDS (e.g. "44" or "1-200") picks other seeds.
/// </summary>
public sealed class GeneratedLevelTests
{
    private const int Seeds = 50;

    [Theory]
    [InlineData("city")]
    [InlineData("country")]
    public void The_demo_drive_completes_levels_drawn_at_random_with_three_stars_and_no_charge(string mapName)
    {
        var seeds = SeedsToDrive();
        var map = MapReader.Load(mapName);
        var folder = Path.Combine(Path.GetTempPath(), $"roadwise-generated-{mapName}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        var failures = new ConcurrentBag<(int Seed, string Why)>();
        try
        {
            var files = seeds.ToDictionary(s => s, s =>
            {
                var file = Path.Combine(folder, $"{mapName}-{s}.json");
                File.WriteAllText(file, RandomLevel.Generate(map, s));
                return file;
            });
            Parallel.ForEach(seeds, DemoRun.Parallel, seed =>
            {
                var why = DemoRun.Judge(Path.Combine(folder, "data-" + seed.ToString(CultureInfo.InvariantCulture)), "--map", mapName, "--level-file", files[seed]);
                if (why is not null)
                {
                    failures.Add((seed, why));
                }
            });
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
        Assert.True(failures.IsEmpty, $"{failures.Count} of {seeds.Count} generated {mapName} levels were not mastered:\n"
            + string.Join("\n", failures.OrderBy(f => f.Seed).Select(f => $"seed {f.Seed}: {f.Why}\n  replay: dotnet run --project tools/LevelGenerator -- {mapName} {f.Seed} /tmp/{mapName}-{f.Seed}.json"
                + $" && dotnet run --project src/Roadwise -- --map {mapName} --level-file /tmp/{mapName}-{f.Seed}.json --autopilot")));
    }

    private static List<int> SeedsToDrive()
    {
        var chosen = Environment.GetEnvironmentVariable("ROADWISE_LEVEL_SEEDS");
        if (string.IsNullOrWhiteSpace(chosen))
        {
            return Enumerable.Range(1, Seeds).ToList();
        }
        var seeds = new List<int>();
        foreach (var part in chosen.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var range = part.Split('-');
            var from = int.Parse(range[0], CultureInfo.InvariantCulture);
            var to = range.Length > 1 ? int.Parse(range[1], CultureInfo.InvariantCulture) : from;
            seeds.AddRange(Enumerable.Range(from, to - from + 1));
        }
        return seeds;
    }
}
