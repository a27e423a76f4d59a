using System.Diagnostics;

namespace Roadwise.Engine;

/// <summary>
/// Where a world's frames spend their time and what they allocate (on the stepping thread), phase by
/// phase, summed over the frames since the last <see cref="Reset"/>. Set <see cref="World.Profile"/> to collect; left null it costs nothing.
/// </summary>
public sealed class StepProfile
{
    public enum Phase
    {
        Input = 0,
        Starts = 1,
        FixedUpdate = 2,
        Physics = 3,
        Update = 4,
        Scheduler = 5,
        LateUpdate = 6,
        Destroys = 7,
        SceneLoads = 8,
        Layout = 9,
        Audio = 10,
    }

    private readonly long[] _ticks = new long[Enum.GetValues<Phase>().Length];
    private readonly long[] _bytes = new long[Enum.GetValues<Phase>().Length];
    private long _lastBytes;

    public int Frames { get; internal set; }

    /// <summary>Mean time of a phase per frame.</summary>
    public TimeSpan PerFrame(Phase phase) =>
        Frames == 0 ? TimeSpan.Zero : Stopwatch.GetElapsedTime(0, _ticks[(int)phase] / Frames);

    /// <summary>Mean bytes a phase allocates per frame.</summary>
    public double BytesPerFrame(Phase phase) => Frames == 0 ? 0 : _bytes[(int)phase] / (double)Frames;

    public void Reset()
    {
        Array.Clear(_ticks);
        Array.Clear(_bytes);
        Frames = 0;
    }

    /// <summary>Marks a frame's start and returns now.</summary>
    internal long Begin()
    {
        _lastBytes = GC.GetAllocatedBytesForCurrentThread();
        return Stopwatch.GetTimestamp();
    }

    /// <summary>Adds the time and the bytes since the last mark to a phase and returns now.</summary>
    internal long Add(Phase phase, long since)
    {
        var now = Stopwatch.GetTimestamp();
        _ticks[(int)phase] += now - since;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        _bytes[(int)phase] += bytes - _lastBytes;
        _lastBytes = bytes;
        return now;
    }
}
