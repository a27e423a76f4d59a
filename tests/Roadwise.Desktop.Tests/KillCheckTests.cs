using System.Diagnostics;
using System.Text.Json;
using Xunit.Abstractions;

namespace Roadwise.Desktop.Tests;

/// <summary>
/// The game killed with SIGKILL while it saves a level's result: every progress file left behind
/// parses and holds either what was there before the level or the whole result, never a part of it.
/// A few kills here; <c>tools/kill-check.sh 1000</c> runs the same check with many.
/// </summary>
public sealed class KillCheckTests(ITestOutputHelper output)
{
    /// <summary>Kills per run of the suite; the script sets more.</summary>
    private static int Kills => int.TryParse(Environment.GetEnvironmentVariable("ROADWISE_KILLS"), out var n) && n > 0 ? n : 6;

    [Fact]
    public void Killing_the_game_while_it_saves_a_result_leaves_the_old_or_the_new_progress()
    {
        var figures = KillLoop.Run(Kills, workers: Math.Clamp(Environment.ProcessorCount / 4, 1, 4));

        output.WriteLine(figures.ToString());
        Assert.True(figures.Killed == Kills, "too few runs were killed in their save: " + figures);
        Assert.True(figures.Torn == 0 && figures.InBetween == 0, figures.ToString());
    }
}

/// <summary>What the kill loop saw.</summary>
/// <param name="Killed">Runs killed after their result's save had begun.</param>
/// <param name="Outran">Runs that had ended by themselves before the kill came.</param>
/// <param name="Torn">prefs.json missing, not JSON, or set aside as damaged by the next start.</param>
/// <param name="InBetween">prefs.json that parses but holds part of the result.</param>
/// <param name="Old">prefs.json exactly as before the level.</param>
/// <param name="New">prefs.json with the whole result.</param>
/// <param name="MidWrite">Kills that left the temporary file behind: they landed inside a write.</param>
public sealed record KillFigures(int Killed, int Outran, int Torn, int InBetween, int Old, int New, int MidWrite)
{
    /// <summary>How long after the save began the kills came: up to this.</summary>
    public TimeSpan Window { get; init; }

    public override string ToString() =>
        $"kills {Killed}: torn {Torn}, in-between {InBetween}; old {Old}, new {New}; killed mid-write {MidWrite}; runs that ended before the kill {Outran}; kills 0 to {Window.TotalMilliseconds:0.0} ms into the save";

    public static KillFigures operator +(KillFigures a, KillFigures b) => new(
        a.Killed + b.Killed, a.Outran + b.Outran, a.Torn + b.Torn, a.InBetween + b.InBetween, a.Old + b.Old, a.New + b.New, a.MidWrite + b.MidWrite);
}

/// <summary>
/// First a few runs that nobody kills give the level's result and how long the result's save
/// takes, from its temporary file appearing to the rename. Then each worker owns a data folder;
/// a round writes a known progress file, starts the game on city level 2 with the demo driver and
/// kills it at a random moment from the start of that save to twice its length (the folder flush
/// and the rest of the run come after the rename), then looks at the file.
/// </summary>
internal static class KillLoop
{
    private const int Map = 0;
    private const int Level = 2;
    private static readonly TimeSpan RunTimeout = TimeSpan.FromSeconds(90);

    public static KillFigures Run(int kills, int workers)
    {
        var root = Path.Combine(Path.GetTempPath(), $"roadwise-kill-{Guid.NewGuid():N}");
        try
        {
            var calibrations = Enumerable.Range(0, 3).Select(i => Calibrate(Path.Combine(root, $"calibration-{i}"))).ToList();
            var result = (calibrations[0].Xp, calibrations[0].Stars);
            var window = calibrations.Select(c => c.SaveTime).Order().ElementAt(1) * 2;
            var shares = Enumerable.Range(0, workers).Select(w => kills / workers + (w < kills % workers ? 1 : 0)).ToArray();
            var tallies = new KillFigures[workers];
            Parallel.For(0, workers, new ParallelOptions { MaxDegreeOfParallelism = workers }, w =>
                tallies[w] = Worker(Path.Combine(root, $"worker-{w}"), shares[w], result, window, new Random(w * 7919 + Environment.TickCount)));
            return tallies.Aggregate((a, b) => a + b) with { Window = window };
        }
        finally
        {
            if (Directory.Exists(root))
            {
                Directory.Delete(root, recursive: true);
            }
        }
    }

    /// <summary>
    /// XP and stars of the level when nothing interrupts it (the headless run steps fixed frames, so
    /// every run earns the same), and the time from the result's save creating its temporary file to
    /// the rename.
    /// </summary>
    private static (int Xp, int Stars, TimeSpan SaveTime) Calibrate(string dir)
    {
        Directory.CreateDirectory(dir);
        using var watcher = new FileSystemWatcher(dir, "prefs.json*") { NotifyFilter = NotifyFilters.FileName };
        var clock = new Stopwatch();
        var saveTime = TimeSpan.Zero;
        watcher.Created += (_, e) =>
        {
            if (e.Name == "prefs.json.tmp" && !clock.IsRunning && saveTime == TimeSpan.Zero)
            {
                clock.Start();
            }
        };
        watcher.Renamed += (_, e) =>
        {
            if (e.Name == "prefs.json" && clock.IsRunning)
            {
                clock.Stop();
                saveTime = clock.Elapsed;
            }
        };
        watcher.EnableRaisingEvents = true;
        var (code, text) = GameProcess.Run(null, RunTimeout, Arguments(dir));
        Assert.True(code == 0, text);
        var line = text.Split('\n').Last(l => l.StartsWith("{\"result\"", StringComparison.Ordinal));
        using var json = JsonDocument.Parse(line);
        Assert.Equal("completed", json.RootElement.GetProperty("result").GetString());
        return (json.RootElement.GetProperty("xp").GetInt32(), json.RootElement.GetProperty("stars").GetInt32(), saveTime);
    }

    private static KillFigures Worker(string dir, int kills, (int Xp, int Stars) result, TimeSpan window, Random random)
    {
        Directory.CreateDirectory(dir);
        var prefs = Path.Combine(dir, "prefs.json");
        var temp = prefs + ".tmp";
        int killed = 0, outran = 0, torn = 0, between = 0, old = 0, fresh = 0, midWrite = 0;
        // A run that ends before its kill comes does not count; give up only if most of them do.
        for (var round = 0; killed < kills && round < 4 * kills + 10; round++)
        {
            var before = new SortedDictionary<string, int>(StringComparer.Ordinal)
            {
                ["xp_level"] = random.Next(0, 1_000_000),
                ["prefs_lang"] = random.Next(1, 11),
                ["level_0"] = 1,
                ["level_1"] = 1,
                ["level_2"] = 1,
            };
            var after = new SortedDictionary<string, int>(before, StringComparer.Ordinal)
            {
                ["xp_level"] = before["xp_level"] + result.Xp,
                [$"level_passed_{Level}"] = 1,
                [$"level_stars_{Level}"] = result.Stars,
                [$"level_{Level + 1}"] = 1,
            };
            // No game runs on the folder now. A temporary file left by the last kill stays: the next
            // start must clean it up, and must find the folder free although its holder was killed
            // (else it saves nothing, and the kill below never comes).
            File.WriteAllText(prefs, JsonSerializer.Serialize(before));

            var delay = window * random.NextDouble();
            if (!KillDuringSave(dir, delay, round))
            {
                outran++;
                continue;
            }
            killed++;
            midWrite += File.Exists(temp) ? 1 : 0;

            var state = Read(prefs);
            if (state is null)
            {
                torn++;
            }
            else if (Same(state, before))
            {
                old++;
            }
            else if (Same(state, after))
            {
                fresh++;
            }
            else
            {
                between++;
            }
        }
        return new KillFigures(killed, outran, torn, between, old, fresh, midWrite);
    }

    /// <summary>
    /// Runs the level and kills the game <paramref name="delay"/> after its first save starts. True
    /// when the kill ended it; false when it had ended by itself first.
    /// </summary>
    private static bool KillDuringSave(string dir, TimeSpan delay, int round)
    {
        using var watcher = new FileSystemWatcher(dir, "prefs.json.tmp") { NotifyFilter = NotifyFilters.FileName };
        GameProcess? game = null;
        var fired = 0;
        watcher.Created += (_, _) =>
        {
            if (Interlocked.Exchange(ref fired, 1) != 0)
            {
                return;
            }
            // Spin rather than sleep: a sleep cannot wait a fraction of a millisecond.
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < delay || Volatile.Read(ref game) is null)
            {
                Thread.SpinWait(20);
            }
            try
            {
                game!.Kill();
            }
            catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception)
            {
                // It had ended already: the round counts as outrun.
            }
        };
        watcher.EnableRaisingEvents = true;
        using var started = GameProcess.Start(null, Arguments(dir));
        Volatile.Write(ref game, started);
        var code = started.WaitForExit(RunTimeout);
        return code switch
        {
            SigKill => true,
            0 when Volatile.Read(ref fired) == 1 => false,
            _ => throw new InvalidOperationException($"round {round}: the game exited {code} {(fired == 1 ? "" : "without saving")}:\n{started.Output}"),
        };
    }

    // What a process killed by signal 9 reports as its exit code.
    private const int SigKill = 128 + 9;

    private static string[] Arguments(string dir) =>
        ["--data-dir", dir, "--headless", "--map", Map.ToString(), "--level", Level.ToString(), "--autopilot", "--exit-after-result"];

    /// <summary>The file's keys and values, or null when it is missing or is not a JSON object of integers.</summary>
    private static SortedDictionary<string, int>? Read(string path)
    {
        try
        {
            using var json = JsonDocument.Parse(File.ReadAllBytes(path));
            var values = new SortedDictionary<string, int>(StringComparer.Ordinal);
            foreach (var property in json.RootElement.EnumerateObject())
            {
                values[property.Name] = property.Value.GetInt32();
            }
            return values;
        }
        catch (Exception ex) when (ex is IOException or JsonException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    private static bool Same(SortedDictionary<string, int> a, SortedDictionary<string, int> b) => a.SequenceEqual(b);
}
