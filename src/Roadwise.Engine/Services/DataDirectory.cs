namespace Roadwise.Engine;

/// <summary>
/// Where the game keeps what it writes: prefs.json, downloaded files and logs/roadwise.log.
/// A host may pass another folder (tests, portable installs); everything else takes the path it is given.
/// </summary>
public static class DataDirectory
{
    public const string LogsFolderName = "logs";
    public const string LogFileName = "roadwise.log";
    public const string PrefsFileName = "prefs.json";

    /// <summary>A log larger than this is moved to roadwise.log.1 when the next run attaches, so it cannot grow forever.</summary>
    public const long LogRotateBytes = 4 * 1024 * 1024;

    /// <summary>
    /// &lt;local application data&gt;/Roadwise. Asked with DoNotVerify: on Linux the plain call returns ""
    /// when ~/.local/share does not exist yet, which would put the data dir in the working directory.
    /// </summary>
    public static string Default
    {
        get
        {
            var root = Environment.GetFolderPath(
                Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(root))
            {
                // No home directory at all (a bare service account): keep running, but say where the data went.
                root = Path.GetTempPath();
                EngineLog.Warning("data", $"no local application data folder; using {root}");
            }
            return Path.Combine(root, "Roadwise");
        }
    }

    /// <summary>Creates the data dir (the default one when <paramref name="dir"/> is null) and its logs folder; returns the full path.</summary>
    public static string Prepare(string? dir = null)
    {
        var full = Path.GetFullPath(string.IsNullOrWhiteSpace(dir) ? Default : dir);
        Directory.CreateDirectory(full);
        Directory.CreateDirectory(Path.Combine(full, LogsFolderName));
        return full;
    }

    public static string PrefsPath(string dataDir) => Path.Combine(dataDir, PrefsFileName);

    public static string LogPath(string dataDir) => Path.Combine(dataDir, LogsFolderName, LogFileName);

    /// <summary>Sends the engine log to &lt;data dir&gt;/logs/roadwise.log from now on; returns that path.</summary>
    public static string AttachLog(string dataDir)
    {
        var path = LogPath(Path.GetFullPath(dataDir));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length > LogRotateBytes)
            {
                File.Move(path, path + ".1", overwrite: true);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Another instance may hold the log open; appending to the big one is better than no log.
            EngineLog.Warning("data", $"could not rotate {path}: {ex.Message}");
        }
        EngineLog.AttachFile(path);
        return path;
    }
}
