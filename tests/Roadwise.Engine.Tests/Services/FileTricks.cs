using System.Diagnostics;

namespace Roadwise.Tests;

/// <summary>
/// Ways to make a file or folder refuse writes that work for root, who ignores permissions: the
/// immutable attribute (chattr +i, where the file system has it). Tests that need one are skipped,
/// with the reason, where it does not work.
/// </summary>
internal static class FileTricks
{
    private static readonly Lazy<string?> ChattrProblem = new(ProbeChattr);

    /// <summary>Why <see cref="Immutable"/> cannot work here, or null when it can.</summary>
    public static string? ImmutableUnavailable => ChattrProblem.Value;

    /// <summary>Marks the file or folder immutable until the result is disposed.</summary>
    public static IDisposable Immutable(string path)
    {
        Chattr("+i", path);
        return new Undo(() => Chattr("-i", path));
    }

    private static string? ProbeChattr()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "chattr is Linux only";
        }
        var probe = Path.Combine(Path.GetTempPath(), $"roadwise-chattr-{Guid.NewGuid():N}");
        File.WriteAllText(probe, "");
        try
        {
            Chattr("+i", probe);
            try
            {
                File.AppendAllText(probe, "x");
                return "chattr +i does not stop writes here (not running as root?)";
            }
            catch (UnauthorizedAccessException)
            {
                return null;
            }
            finally
            {
                Chattr("-i", probe);
            }
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return $"chattr +i is not available in {Path.GetTempPath()}: {ex.Message}";
        }
        finally
        {
            File.Delete(probe);
        }
    }

    private static void Chattr(string change, string path)
    {
        using var process = Process.Start(new ProcessStartInfo("chattr", [change, path])
        {
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"chattr {change} {path}: {error.Trim()}");
        }
    }

    private sealed class Undo(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}

/// <summary>A theory whose cases need <see cref="FileTricks.Immutable"/>; skipped with the reason where it does not work.</summary>
public sealed class ImmutableTheoryAttribute : TheoryAttribute
{
    public ImmutableTheoryAttribute()
    {
        if (FileTricks.ImmutableUnavailable is { } reason)
        {
            Skip = reason;
        }
    }
}

/// <summary>A test that needs <see cref="FileTricks.Immutable"/>; skipped with the reason where it does not work.</summary>
public sealed class ImmutableFactAttribute : FactAttribute
{
    public ImmutableFactAttribute()
    {
        if (FileTricks.ImmutableUnavailable is { } reason)
        {
            Skip = reason;
        }
    }
}

/// <summary>
/// Running a program as an ordinary user (nobody), for a file that root could read but a player may
/// not: setpriv, as root, where the program's files are readable by others.
/// </summary>
internal static class Unprivileged
{
    public const int Nobody = 65534;

    private static readonly Lazy<string?> Problem = new(Probe);

    /// <summary>Why <see cref="Wrapper"/> cannot work here, or null when it can.</summary>
    public static string? Unavailable => Problem.Value;

    /// <summary>The command that runs what follows it as nobody, with that home folder.</summary>
    public static string[] Wrapper(string home) =>
        ["setpriv", $"--reuid={Nobody}", $"--regid={Nobody}", "--clear-groups", "env", $"HOME={home}", $"DOTNET_CLI_HOME={home}"];

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
        {
            return "needs root on Linux to run the game as another user";
        }
        try
        {
            using var process = Process.Start(new ProcessStartInfo("setpriv", [$"--reuid={Nobody}", $"--regid={Nobody}", "--clear-groups", "test", "-r", typeof(Unprivileged).Assembly.Location])
            {
                UseShellExecute = false,
                RedirectStandardError = true,
            })!;
            process.WaitForExit();
            return process.ExitCode == 0 ? null : "the user nobody cannot read the test's files here";
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            return $"setpriv is not available: {ex.Message}";
        }
    }
}

/// <summary>A test that needs <see cref="Unprivileged"/>; skipped with the reason where it does not work.</summary>
public sealed class UnprivilegedFactAttribute : FactAttribute
{
    public UnprivilegedFactAttribute()
    {
        if (Unprivileged.Unavailable is { } reason)
        {
            Skip = reason;
        }
    }
}
