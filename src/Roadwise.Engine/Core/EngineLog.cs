namespace Roadwise.Engine;

public enum LogLevel
{
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
}

/// <summary>
/// The engine's log. Lines go to the console (stderr) and, once a file sink is attached, to
/// &lt;data dir&gt;/logs/roadwise.log. <see cref="Enabled"/> false silences it for the rest of the run.
/// </summary>
public static class EngineLog
{
    private static readonly object Gate = new();
    private static TextWriter? _file;

    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public static bool Enabled { get; set; } = true;

    /// <summary>Also write to the console. Tests and headless runs that print JSON on stdout keep this on stderr.</summary>
    public static bool Console { get; set; } = true;

    /// <summary>Every line written, for tests that want to see what was logged.</summary>
    public static event Action<LogLevel, string, string>? Written;

    public static void AttachFile(string path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            _file = new StreamWriter(stream) { AutoFlush = true };
        }
    }

    public static void DetachFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    public static void Write(LogLevel level, string tag, string message)
    {
        if (!Enabled || level < MinimumLevel)
        {
            return;
        }
        var line = $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {LevelName(level)} {tag}: {message}";
        lock (Gate)
        {
            if (Console)
            {
                System.Console.Error.WriteLine(line);
            }
            _file?.WriteLine(line);
        }
        Written?.Invoke(level, tag, message);
    }

    public static void Debug(string tag, string message) => Write(LogLevel.Debug, tag, message);

    public static void Info(string tag, string message) => Write(LogLevel.Info, tag, message);

    public static void Warning(string tag, string message) => Write(LogLevel.Warning, tag, message);

    public static void Error(string tag, string message) => Write(LogLevel.Error, tag, message);

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Info => "INFO ",
        LogLevel.Warning => "WARN ",
        _ => "ERROR",
    };
}
