using System.Collections.Concurrent;
using System.Diagnostics;

namespace Roadwise.Desktop.Tests;

/// <summary>The built executable run as a child process on a display, its output collected line by line.</summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly ConcurrentQueue<string> _lines = new();
    private readonly SemaphoreSlim _newLine = new(0);

    private GameProcess(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) => Receive(e.Data);
        _process.ErrorDataReceived += (_, e) => Receive(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public static string ExecutablePath => Path.Combine(AppContext.BaseDirectory, "Roadwise.dll");

    public IEnumerable<string> Lines => _lines;

    public string Output => string.Join('\n', _lines);

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    /// <summary>SIGKILL on Linux: no handler, no flush, nothing the game can do about it.</summary>
    public void Kill() => _process.Kill();

    /// <summary>Starts the game on that X display; with null it gets no display at all.</summary>
    public static GameProcess Start(string? display, params string[] args) => Start(display, [], args);

    /// <summary>
    /// Starts the game behind a wrapper command (setpriv to run it as another user, say); the
    /// wrapper's own arguments come first.
    /// </summary>
    public static GameProcess Start(string? display, IReadOnlyList<string> wrapper, params string[] args)
    {
        // dotnet test says which host runs it; the same one runs the game.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } path && File.Exists(path) ? path : "dotnet";
        var start = new ProcessStartInfo(wrapper.Count > 0 ? wrapper[0] : host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        if (wrapper.Count > 0)
        {
            foreach (var w in wrapper.Skip(1))
            {
                start.ArgumentList.Add(w);
            }
            start.ArgumentList.Add(host);
        }
        start.ArgumentList.Add(ExecutablePath);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        if (display is not null)
        {
            start.Environment["DISPLAY"] = display;
        }
        else
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        return new GameProcess(Process.Start(start)!);
    }

    /// <summary>Runs to the end within the time-out and returns the exit code (killed and failed past it).</summary>
    public static (int ExitCode, string Output) Run(string? display, TimeSpan timeout, params string[] args)
    {
        using var game = Start(display, args);
        var code = game.WaitForExit(timeout);
        return (code, game.Output);
    }

    public int WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not exit within {timeout.TotalSeconds} s; output:\n{Output}");
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>Waits for a line containing the text; returns it, or throws with the output so far.</summary>
    public string WaitForLine(string text, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        var seen = 0;
        while (true)
        {
            var snapshot = _lines.ToArray();
            for (; seen < snapshot.Length; seen++)
            {
                if (snapshot[seen].Contains(text, StringComparison.Ordinal))
                {
                    return snapshot[seen];
                }
            }
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || _process.HasExited && !_newLine.Wait(200))
            {
                throw new TimeoutException($"no line with '{text}' within {timeout.TotalSeconds} s; output:\n{Output}");
            }
            _newLine.Wait(left < TimeSpan.FromMilliseconds(200) ? left : TimeSpan.FromMilliseconds(200));
        }
    }

    public bool HasLine(string text) => _lines.Any(l => l.Contains(text, StringComparison.Ordinal));

    private void Receive(string? line)
    {
        if (line is not null)
        {
            _lines.Enqueue(line);
            _newLine.Release();
        }
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(5000);
        }
        _process.Dispose();
        _newLine.Dispose();
    }
}
