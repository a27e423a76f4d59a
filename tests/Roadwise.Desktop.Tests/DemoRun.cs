using System.Text.Json;

namespace Roadwise.Desktop.Tests;

/// <summary>One headless demo drive by the real game in a process of its own, judged as an examiner would.</summary>
public static class DemoRun
{
    /// <summary>
    /// Drives `--headless --autopilot --exit-after-result` with the level's own arguments; returns
    /// why it was no three-star run without a charge, or null when it was.
    /// </summary>
    public static string? Judge(string dataDir, params string[] level)
    {
        int code;
        string output;
        try
        {
            (code, output) = GameProcess.Run(null, TimeSpan.FromMinutes(4),
                ["--headless", "--autopilot", "--exit-after-result", "--data-dir", dataDir, .. level]);
        }
        catch (TimeoutException)
        {
            // A headless drive takes seconds; minutes on end is a drive that never ends.
            return "no result within 4 minutes";
        }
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

    /// <summary>Half the machine: the rest of the suite and other work share it.</summary>
    public static ParallelOptions Parallel => new() { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 2, 8) };
}
