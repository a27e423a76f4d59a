namespace Roadwise.Engine;

/// <summary>
/// The game's files inside the data dir. Names come from the game and sometimes from downloaded data,
/// so every path is checked to stay inside the data dir before anything touches the disk.
/// </summary>
public sealed class Files
{
    private static readonly StringComparison PathComparison =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    private readonly string _rootWithSeparator;

    public Files(string dataDir)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDir);
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataDir));
        _rootWithSeparator = Root + Path.DirectorySeparatorChar;
    }

    /// <summary>The data dir, as a full path.</summary>
    public string Root { get; }

    public bool Exists(string relativePath)
    {
        var full = FullPath(relativePath);
        return File.Exists(full) || Directory.Exists(full);
    }

    /// <summary>Throws <see cref="FileNotFoundException"/> (or another IOException) like <see cref="File.ReadAllBytes"/>.</summary>
    public byte[] ReadAllBytes(string relativePath) => File.ReadAllBytes(FullPath(relativePath));

    /// <summary>Replaces the file atomically, creating its folders; the old file survives a failed write.</summary>
    public void WriteAllBytes(string relativePath, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var full = FullPath(relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        AtomicFile.Write(full, data);
    }

    public void CreateDirectory(string relativePath) => Directory.CreateDirectory(FullPath(relativePath));

    /// <summary>
    /// The full path of a file in the data dir. Refuses, with an <see cref="ArgumentException"/>, an empty
    /// path, a rooted or absolute one, any ".." segment and anything that would resolve outside the data dir.
    /// </summary>
    public string FullPath(string relativePath)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        if (string.IsNullOrWhiteSpace(relativePath))
        {
            throw Refuse(relativePath, "it is empty");
        }
        if (Path.IsPathRooted(relativePath) || Path.IsPathFullyQualified(relativePath))
        {
            throw Refuse(relativePath, "it is not relative");
        }
        if (relativePath.Contains('\0'))
        {
            throw Refuse(relativePath, "it contains a NUL character");
        }
        foreach (var segment in relativePath.Split('/', '\\'))
        {
            if (segment == "..")
            {
                throw Refuse(relativePath, "it contains '..'");
            }
        }

        var full = Path.GetFullPath(Path.Combine(Root, relativePath));
        if (!full.StartsWith(_rootWithSeparator, PathComparison))
        {
            throw Refuse(relativePath, "it leads outside the data dir");
        }
        return full;
    }

    private ArgumentException Refuse(string relativePath, string reason) =>
        new($"refused path '{relativePath}' under {Root}: {reason}", nameof(relativePath));
}
