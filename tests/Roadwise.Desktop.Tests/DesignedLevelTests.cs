using System.Collections.Concurrent;
using System.Globalization;
using Roadwise.Game.Content;

namespace Roadwise.Desktop.Tests;

/// <summary>
/// Every designed level of the city and the country, driven by the instructor's demo in the real
/// game (headless, several at once) in its traffic: each completes with three stars and nothing
/// charged. tools/traffic-sweep.sh drives them again with twenty seeds of the traffic each.
/// </summary>
public sealed class DesignedLevelTests
{
    [Theory]
    [InlineData("city")]
    [InlineData("country")]
    public void The_demo_drive_completes_every_level_of_the_map_with_three_stars_and_no_charge(string mapName)
    {
        var levels = ContentCatalog.Current.Levels(mapName);
        Assert.NotEmpty(levels);
        var folder = Path.Combine(Path.GetTempPath(), $"roadwise-designed-{mapName}-{Guid.NewGuid():N}");
        var failures = new ConcurrentBag<(int Level, string Why)>();
        try
        {
            Parallel.ForEach(levels, DemoRun.Parallel, level =>
            {
                var number = level.ToString(CultureInfo.InvariantCulture);
                if (DemoRun.Judge(Path.Combine(folder, number), "--map", mapName, "--level", number) is { } why)
                {
                    failures.Add((level, why));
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
        Assert.True(failures.IsEmpty, $"{failures.Count} of {levels.Count} {mapName} levels were not mastered:\n"
            + string.Join("\n", failures.OrderBy(f => f.Level).Select(f => $"level {f.Level}: {f.Why}\n  replay: dotnet run --project src/Roadwise -- --map {mapName} --level {f.Level} --autopilot")));
    }
}
