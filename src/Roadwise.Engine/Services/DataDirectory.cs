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

    /// <summary>Held while a game runs on the folder, so a second instance knows (see <see cref="TryLock"/>).</summary>
    public const string LockFileName = "roadwise.lock";

    /// <summary>
    /// Creates the data dir (the default one when <paramref name="dir"/> is null) and its logs folder,
    /// makes sure files can be written in it, and returns its full path. Throws
    /// <see cref="DataDirectoryException"/>, saying what is wrong, for a path that is a file or a device,
    /// a folder that cannot be created or one that cannot be written.
    /// </summary>
    public static string Prepare(string? dir = null)
    {
        var given = string.IsNullOrWhiteSpace(dir) ? Default : dir;
        string full;
        try
        {
            full = Path.GetFullPath(given);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new DataDirectoryException($"'{given}' is not a usable path: {ex.Message}");
        }
        if (File.Exists(full))
        {
            throw new DataDirectoryException($"{full} is a file, not a folder");
        }
        var logs = Path.Combine(full, LogsFolderName);
        foreach (var folder in new[] { full, logs })
        {
            try
            {
                Directory.CreateDirectory(folder);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                throw new DataDirectoryException($"cannot create the folder {folder}: {IoErrors.Describe(ex) ?? ex.Message}");
            }
        }
        var probe = Path.Combine(full, $".write-test-{Environment.ProcessId}");
        try
        {
            using var stream = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            stream.WriteByte(0);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new DataDirectoryException($"cannot write in {full}: {IoErrors.Describe(ex) ?? ex.Message}");
        }
        return full;
    }

    /// <summary>
    /// Takes the folder for this process until the lock is disposed (or the process ends, however it
    /// ends). Null when another process holds it: two games writing one prefs.json would each undo what
    /// the other saved.
    /// </summary>
    public static DataDirectoryLock? TryLock(string dataDir)
    {
        var path = Path.Combine(Path.GetFullPath(dataDir), LockFileName);
        try
        {
            // FileShare.None is an exclusive flock on Linux and macOS and a share lock on Windows.
            return new DataDirectoryLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException ex) when (HeldElsewhere(ex))
        {
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new DataDirectoryException($"cannot write the lock file {path}: {IoErrors.Describe(ex) ?? ex.Message}");
        }
    }

    private static bool HeldElsewhere(IOException ex) => ex.HResult switch
    {
        11 when OperatingSystem.IsLinux() => true, // EWOULDBLOCK
        35 when OperatingSystem.IsMacOS() => true, // EWOULDBLOCK
        unchecked((int)0x80070020) or unchecked((int)0x80070021) => true, // sharing or lock violation
        _ => false,
    };

    public static string PrefsPath(string dataDir) => Path.Combine(dataDir, PrefsFileName);

    public static string LogPath(string dataDir) => Path.Combine(dataDir, LogsFolderName, LogFileName);

    /// <summary>
    /// Sends the engine log to &lt;data dir&gt;/logs/roadwise.log from now on; returns that path. Only the
    /// instance that holds the folder rotates a big log: another may still be writing to it.
    /// </summary>
    public static string AttachLog(string dataDir, bool rotate = true)
    {
        var path = LogPath(Path.GetFullPath(dataDir));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        try
        {
            var info = new FileInfo(path);
            if (rotate && info.Exists && info.Length > LogRotateBytes)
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
