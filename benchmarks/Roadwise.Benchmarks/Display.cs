using System.Diagnostics;
using System.Runtime.InteropServices;
using Roadwise.Desktop;

namespace Roadwise.Benchmarks;

/// <summary>
/// An X display for the window benchmarks: DISPLAY when it is set and answers, otherwise an Xvfb of
/// our own (1280×720×24) on a free display number, used once a client can connect to it, pointed
/// at by this process's native environment, and stopped on dispose.
/// </summary>
public sealed partial class Display : IDisposable
{
    private readonly Process? _xvfb;

    private Display(Process? xvfb, string? missing)
    {
        _xvfb = xvfb;
        Missing = missing;
    }

    /// <summary>Why there is no display (the benchmark is skipped), or null.</summary>
    public string? Missing { get; }

    public static Display Ensure()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } named)
        {
            if (Answers(named))
            {
                return new Display(null, null);
            }
            // Another run's display that has gone (or is going) away: a window on it would fail.
            Console.Error.WriteLine($"display: DISPLAY={named} does not answer; starting an Xvfb of our own");
        }
        if (!File.Exists("/usr/bin/Xvfb"))
        {
            return new Display(null, "no working DISPLAY and no Xvfb");
        }
        // -displayfd: the server takes the first free display number itself (two runs starting at
        // once cannot take the same one) and writes it once it listens.
        var start = new ProcessStartInfo("/usr/bin/Xvfb", "-displayfd 1 -screen 0 1280x720x24 -nolisten tcp")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var process = Process.Start(start)!;
        var said = new List<string>();
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } line)
            {
                lock (said)
                {
                    said.Add(line);
                }
            }
        };
        process.BeginErrorReadLine();
        var number = process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20)).GetAwaiter().GetResult();
        var display = $":{number?.Trim()}";
        if (!int.TryParse(number, out _))
        {
            Stop(process);
            string why;
            lock (said)
            {
                why = said.Count > 0 ? said[^1] : "it said nothing";
            }
            throw new InvalidOperationException($"Xvfb gave no display number ({why})");
        }
        // GLFW reads the native environment, which Environment.SetEnvironmentVariable does not touch;
        // the host checks the managed one.
        SetEnv("DISPLAY", display, 1);
        Environment.SetEnvironmentVariable("DISPLAY", display);
        if (!Answers(display))
        {
            Stop(process);
            UnsetEnv("DISPLAY");
            Environment.SetEnvironmentVariable("DISPLAY", null);
            throw new InvalidOperationException($"our Xvfb on {display} does not answer");
        }
        return new Display(process, null);
    }

    /// <summary>Whether a client can connect to the display DISPLAY names now (waiting a little for one just starting).</summary>
    private static bool Answers(string display)
    {
        SetEnv("DISPLAY", display, 1);
        var missing = X11Check.Reach(display, TimeSpan.FromSeconds(5), out var held);
        X11Check.Release(held);
        return missing is null;
    }

    private static void Stop(Process process)
    {
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit(5000);
        }
        process.Dispose();
    }

    public void Dispose()
    {
        if (_xvfb is null)
        {
            return;
        }
        Stop(_xvfb);
        // The display is gone: the next benchmark in this process must not find it named.
        UnsetEnv("DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", null);
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);
}
