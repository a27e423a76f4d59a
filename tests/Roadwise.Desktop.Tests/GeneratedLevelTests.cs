using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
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
            // Half the machine: the rest of the suite and other work share it.
            var parallel = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 2, 8) };
            Parallel.ForEach(seeds, parallel, seed =>
            {
                var why = Drive(mapName, files[seed], Path.Combine(folder, "data-" + seed.ToString(CultureInfo.InvariantCulture)));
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

    /// <summary>Why a drive of the level was no three-star run without a charge; null when it was.</summary>
    private static string? Drive(string mapName, string file, string dataDir)
    {
        var (code, output) = GameProcess.Run(null, TimeSpan.FromMinutes(8),
            "--headless", "--autopilot", "--exit-after-result", "--data-dir", dataDir, "--map", mapName, "--level-file", file);
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("{\"result\"", StringComparison.Ordinal));
        if (code != 0 || line is null)
        {
            return $"exit {code} without a result: {string.Join(" | ", output.Split('\n').Where(l => l.Contains("ERROR", StringComparison.Ordinal)).Take(3))}";
        }
        using var result = JsonDocument.Parse(line);
        var root = result.RootElement;
        var charged = root.GetProperty("events").EnumerateArray().Where(e => e.GetProperty("xp").GetInt32() < 0)
            .Select(e => $"{e.GetProperty("message").GetString()} at {e.GetProperty("t").GetDouble():F1} s").ToList();
        var completed = root.GetProperty("result").GetString() == "completed";
        var stars = root.GetProperty("stars").GetInt32();
        if (completed && stars == 3 && charged.Count == 0)
        {
            return null;
        }
        var how = completed ? $"completed with {stars} stars" : $"failed ({root.GetProperty("reason").GetString()})";
        return charged.Count == 0 ? how : $"{how}; charged {string.Join(", ", charged)}";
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
