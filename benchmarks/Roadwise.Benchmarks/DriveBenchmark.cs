using System.Diagnostics;
using System.Globalization;
using Roadwise.Engine;
using Roadwise.Game.Scenes;

namespace Roadwise.Benchmarks;

/// <summary>
/// The simulation's frame without a window: the real city level with the demo driver at the wheel,
/// 1/60 s frames, against one car alone on the proving ground stepped the same way in the same run.
/// The level is driven without its traffic (the player's own share of a frame), and then with it,
/// after a first drive not counted, each after a pause in which the runtime finishes compiling the
/// frame's code. Prints where the city frame's time goes (stderr) and one JSON line:
/// {"drive_us","idle_us","car_alone_us","ratio","bytes_per_frame","bytes_per_frame_mean","traffic_drive_us","traffic_bytes_per_frame"}.
/// <c>drive [--level N] [--frames N] [--smoke]</c>.
/// </summary>
public static class DriveBenchmark
{
    private const float Frame = 1f / 60f;

    public static int Run(string[] args)
    {
        var frames = 2100;
        var level = 3;
        var parsed = new BenchmarkArgs("drive", "[--level N] [--frames N] [--smoke]")
            .Flag("--smoke", () => frames = 60)
            .Int("--frames", n => frames = n)
            .Int("--level", n => level = n)
            .Parse(args);
        if (!parsed)
        {
            return 2;
        }
        // A first drive, not counted: the runtime counts a method's calls towards its full compile
        // only once its start has gone quiet, which a first level's loading never lets it be.
        City(level, autopilot: true, frames, traffic: true);
        var (drive, bytes, meanBytes, profile) = City(level, autopilot: true, frames, traffic: false);
        var (idle, _, _, idleProfile) = City(level, autopilot: false, frames, traffic: false);
        var (busy, busyBytes, _, busyProfile) = City(level, autopilot: true, frames, traffic: true);
        var alone = CarAlone(frames);
        Console.Error.WriteLine($"drive: city level {level}, {frames} frames of 1/60 s, median µs per frame; where a frame goes (mean µs, mean bytes), driving and held at the start without traffic, and driving with it:");
        foreach (var phase in Enum.GetValues<StepProfile.Phase>())
        {
            Console.Error.WriteLine($"  {phase,-12} {profile.PerFrame(phase).TotalMicroseconds,8:F1} {profile.BytesPerFrame(phase),8:F1} B {idleProfile.PerFrame(phase).TotalMicroseconds,8:F1} {idleProfile.BytesPerFrame(phase),8:F1} B {busyProfile.PerFrame(phase).TotalMicroseconds,8:F1} {busyProfile.BytesPerFrame(phase),8:F1} B");
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"drive_us\":{drive:F1},\"idle_us\":{idle:F1},\"car_alone_us\":{alone:F1},\"ratio\":{drive / alone:F2},\"bytes_per_frame\":{bytes:F1},\"bytes_per_frame_mean\":{meanBytes:F1},\"traffic_drive_us\":{busy:F1},\"traffic_bytes_per_frame\":{busyBytes:F1}}}"));
        return 0;
    }

    public static string RunSmoke() => Measure.Smoke(Run, "--smoke");

    /// <summary>
    /// Median frame time once the car is on its way; bytes allocated per frame, the median over
    /// one-second stretches (what driving makes) and the mean (with the score events and their
    /// lines, which come a few times a level); and the phase profile.
    /// </summary>
    private static (double MedianUs, double BytesPerFrame, double MeanBytesPerFrame, StepProfile Profile) City(int level, bool autopilot, int frames, bool traffic)
    {
        using var world = CityLevel.Open(level, autopilot, traffic);
        // Settle: the start panel, the belt, the first metres.
        for (var i = 0; i < 180; i++)
        {
            world.Step(Frame);
        }
        AwaitFullCompile();
        var profile = new StepProfile();
        world.Profile = profile;
        profile.Reset();
        var times = new double[frames];
        // Sized up front: its own growth would count as the frames' bytes.
        var seconds = new List<double>(frames / 60 + 1);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var secondStart = before;
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            world.Step(Frame);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            if (i % 60 == 59)
            {
                var now = GC.GetAllocatedBytesForCurrentThread();
                seconds.Add((now - secondStart) / 60.0);
                secondStart = now;
            }
        }
        var mean = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        world.Profile = null;
        return (FrameTimes.Median(times), seconds.Count > 0 ? FrameTimes.Median(seconds) : mean, mean, profile);
    }

    /// <summary>
    /// A pause once the frame's code has run a few hundred times: the runtime compiles a method
    /// fully on a thread of its own some time after it has run often, and until then runs a quick
    /// first compile (a player's frames after the level's first second run the full one). Without
    /// it the measured frames, a seventh of a second of them, ran partly on the quick compile while
    /// the full one was being made beside them: the city frame came out four to five times slower.
    /// </summary>
    private static void AwaitFullCompile() => Thread.Sleep(1000);

    private static double CarAlone(int frames)
    {
        using var ground = ProvingGround.Create(VehicleTemplates.All[0]);
        ground.Drive(throttle: 0.6f, steer: 0.3f);
        ground.Run(2f);
        AwaitFullCompile();
        var times = new double[frames];
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            ground.World.Step(Frame);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        return FrameTimes.Median(times);
    }
}
