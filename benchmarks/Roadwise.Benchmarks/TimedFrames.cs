using System.Diagnostics;
using Roadwise.Engine;

namespace Roadwise.Benchmarks;

/// <summary>
/// Frames of a headless world at 1/60 s, timed one by one after a warm-up: how long each took,
/// the bytes every thread allocated meanwhile, in how many frames this thread allocated nothing,
/// and where the frames' time and bytes went, phase by phase.
/// </summary>
public sealed class TimedFrames
{
    private const float Frame = 1f / 60f;

    private readonly double[] _sorted;

    private TimedFrames(double[] sorted, TimeSpan elapsed, long bytes, int quiet, StepProfile profile)
    {
        _sorted = sorted;
        Elapsed = elapsed;
        Bytes = bytes;
        Quiet = quiet;
        Profile = profile;
    }

    public int Count => _sorted.Length;

    public TimeSpan Elapsed { get; }

    /// <summary>Bytes allocated by every thread over the timed frames.</summary>
    public long Bytes { get; }

    /// <summary>Frames in which this thread allocated nothing.</summary>
    public int Quiet { get; }

    public StepProfile Profile { get; }

    public double MedianUs => _sorted[Count / 2];

    public double P99Us => _sorted[Count * 99 / 100];

    public double FramesPerSecond => Count / Elapsed.TotalSeconds;

    public double BytesPerFrame => (double)Bytes / Count;

    /// <summary>
    /// Steps <paramref name="warmUp"/> frames, then times <paramref name="frames"/> more;
    /// <paramref name="afterEach"/> (untimed) gets each timed frame's number and the bytes this thread allocated in it.
    /// </summary>
    public static TimedFrames Run(World world, int warmUp, int frames, Action<int, long>? afterEach = null)
    {
        for (var i = 0; i < warmUp; i++)
        {
            world.Step(Frame);
        }
        var samples = new double[frames];
        var quiet = 0;
        var profile = new StepProfile();
        world.Profile = profile;
        var before = GC.GetTotalAllocatedBytes(precise: true);
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            world.Step(Frame);
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            var made = GC.GetAllocatedBytesForCurrentThread() - allocated;
            quiet += made == 0 ? 1 : 0;
            afterEach?.Invoke(i, made);
        }
        clock.Stop();
        var bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
        world.Profile = null;
        Array.Sort(samples);
        return new TimedFrames(samples, clock.Elapsed, bytes, quiet, profile);
    }

    /// <summary>One line a phase: its mean µs and bytes a frame.</summary>
    public void WritePhases(TextWriter to)
    {
        foreach (var phase in Enum.GetValues<StepProfile.Phase>())
        {
            to.WriteLine($"  {phase,-12} {Profile.PerFrame(phase).TotalMicroseconds,8:F1} µs {Profile.BytesPerFrame(phase),8:F3} B");
        }
    }
}
