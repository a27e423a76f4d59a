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
}
