using System.Runtime.InteropServices;

namespace Roadwise.Desktop;

/// <summary>
/// Catches what native code writes straight to the process's standard error for a moment (the
/// sound library's dozens of lines about a missing sound card, say), so the game can say it once
/// in its own words. Linux only; elsewhere it catches nothing.
/// </summary>
internal sealed partial class StderrCapture : IDisposable
{
    private const int StandardError = 2;

    private readonly FileStream? _file;
    private readonly string? _path;
    private int _saved = -1;

    private StderrCapture()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            _path = Path.Combine(Path.GetTempPath(), $"roadwise-stderr-{Environment.ProcessId}-{Guid.NewGuid():N}.txt");
            _file = new FileStream(_path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.ReadWrite, 1, FileOptions.DeleteOnClose);
            Console.Error.Flush();
            _saved = dup(StandardError);
            if (_saved < 0 || dup2((int)_file.SafeFileHandle.DangerousGetHandle(), StandardError) < 0)
            {
                Restore();
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            Restore();
        }
    }

    /// <summary>Starts catching; <see cref="Finish"/> (or Dispose) puts standard error back.</summary>
    public static StderrCapture Start() => new();

    /// <summary>Puts standard error back and returns the lines caught.</summary>
    public string[] Finish()
    {
        Restore();
        if (_file is null)
        {
            return [];
        }
        try
        {
            _file.Position = 0;
            using var reader = new StreamReader(_file, leaveOpen: true);
            return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        }
        catch (IOException)
        {
            return [];
        }
    }

    public void Dispose()
    {
        Restore();
        _file?.Dispose();
    }

    private void Restore()
    {
        if (_saved >= 0)
        {
            dup2(_saved, StandardError);
            close(_saved);
            _saved = -1;
        }
    }

    [LibraryImport("libc.so.6")]
    private static partial int dup(int fd);

    [LibraryImport("libc.so.6")]
    private static partial int dup2(int fd, int fd2);

    [LibraryImport("libc.so.6")]
    private static partial int close(int fd);
}
