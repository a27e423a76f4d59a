using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Roadwise.Benchmarks;

/// <summary>
/// An X display for the window benchmarks: DISPLAY when it is set, otherwise an Xvfb of our own
/// (1280×720×24), pointed at by this process's native environment, and stopped on dispose.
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
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return new Display(null, null);
        }
        if (!File.Exists("/usr/bin/Xvfb"))
        {
            return new Display(null, "no DISPLAY and no Xvfb");
        }
        var start = new ProcessStartInfo("/usr/bin/Xvfb", "-displayfd 1 -screen 0 1280x720x24 -nolisten tcp")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20)).GetAwaiter().GetResult();
        // GLFW reads the native environment, which Environment.SetEnvironmentVariable does not touch;
        // the host checks the managed one.
        SetEnv("DISPLAY", $":{line}", 1);
        Environment.SetEnvironmentVariable("DISPLAY", $":{line}");
        return new Display(process, null);
    }

    public void Dispose()
    {
        if (_xvfb is null)
        {
            return;
        }
        if (!_xvfb.HasExited)
        {
            _xvfb.Kill();
            _xvfb.WaitForExit(5000);
        }
        _xvfb.Dispose();
        // The display is gone: the next benchmark in this process must not find it named.
        UnsetEnv("DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", null);
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);
}
