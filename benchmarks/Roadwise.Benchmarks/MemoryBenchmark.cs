using System.Diagnostics;
using System.Globalization;

namespace Roadwise.Benchmarks;

/// <summary>
/// Peak resident memory in the window: the game driving a city level from its start panel to the
/// finish under the demo driver (<c>--autopilot --exit-after-result</c>), against the bare start
/// of <see cref="StartupBenchmark"/> (a window with the same meshes) drawing as many frames. Read
/// from the process's high-water mark (VmHWM) while it runs. Prints one JSON line
/// {"ours_mb","bare_mb","ratio"}. <c>memory [--level N] [--game Roadwise.dll]</c>; Linux only.
/// </summary>
public static class MemoryBenchmark
{
    public static int Run(string[] args)
    {
        var level = 3;
        string? game = null;
        var parsed = new BenchmarkArgs("memory", "[--level N] [--game Roadwise.dll]")
            .Int("--level", n => level = n)
            .Option("--game", word => game = Path.GetFullPath(word))
            .Parse(args);
        if (!parsed)
        {
            return 2;
        }
        if (!OperatingSystem.IsLinux())
        {
            Console.WriteLine("memory: skipped, reads /proc");
            return 0;
        }
        return StartupBenchmark.WithGameAndScene("memory", game, (gamePath, work, meshes) =>
        {
            var (ours, seconds) = Peak(gamePath, ["--map", "city", "--level", level.ToString(CultureInfo.InvariantCulture), "--autopilot", "--exit-after-result", "--data-dir", Path.Combine(work, "data")]);
            var (bare, _) = Peak(typeof(MemoryBenchmark).Assembly.Location, ["startup-bare", meshes, "600"]);
            Console.Error.WriteLine($"memory: the game drove city level {level} to its end in {seconds:F0} s; the bare window drew 600 frames");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{{\"ours_mb\":{ours:F1},\"bare_mb\":{bare:F1},\"ratio\":{ours / bare:F2}}}"));
            return 0;
        });
    }

    /// <summary>The process's peak resident set in MiB, and how long it ran in seconds.</summary>
    private static (double PeakMb, double Seconds) Peak(string assembly, string[] args)
    {
        var clock = Stopwatch.StartNew();
        using var process = StartupBenchmark.Start(assembly, args);
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var status = $"/proc/{process.Id}/status";
        long peakKb = 0;
        while (!process.WaitForExit(50))
        {
            try
            {
                foreach (var line in File.ReadLines(status))
                {
                    if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    {
                        peakKb = Math.Max(peakKb, long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture));
                    }
                }
            }
            catch (IOException)
            {
                // Gone between the wait and the read.
            }
            if (clock.Elapsed > TimeSpan.FromMinutes(3))
            {
                process.Kill();
                throw new InvalidOperationException($"{Path.GetFileName(assembly)} ran past three minutes");
            }
        }
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{Path.GetFileName(assembly)} exited {process.ExitCode}");
        }
        return (peakKb / 1024.0, clock.Elapsed.TotalSeconds);
    }
}
