using System.Diagnostics;

namespace Roadwise.Benchmarks;

/// <summary>A quick median-of-runs measure for the smoke mode (the full numbers come from BenchmarkDotNet).</summary>
public static class Measure
{
    /// <summary>Median nanoseconds per call and bytes allocated per call over <paramref name="calls"/> calls after a warm-up.</summary>
    public static (double MedianNs, long BytesPerCall) Run(Action action, int calls)
    {
        // Warm up as long as we measure: the first calls pay for JIT tiers and one-off set-up.
        for (var i = 0; i < calls; i++)
        {
            action();
        }
        var samples = new double[calls];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < calls; i++)
        {
            var start = Stopwatch.GetTimestamp();
            action();
            samples[i] = Stopwatch.GetElapsedTime(start).TotalNanoseconds;
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(samples);
        return (samples[calls / 2], bytes / calls);
    }

    /// <summary>
    /// Runs a benchmark's command with the smoke mode's arguments, keeping what it prints on standard
    /// output as the smoke line (its commentary on standard error is dropped).
    /// </summary>
    public static string Smoke(Func<string[], int> run, params string[] args)
    {
        var writer = new StringWriter();
        var (output, errors) = (Console.Out, Console.Error);
        Console.SetOut(writer);
        Console.SetError(TextWriter.Null);
        try
        {
            var code = run(args);
            return code == 0 ? writer.ToString().Trim() : $"exit {code}: {writer.ToString().Trim()}";
        }
        finally
        {
            Console.SetOut(output);
            Console.SetError(errors);
        }
    }
}
