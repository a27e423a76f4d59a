namespace Roadwise.Game.Content;

/// <summary>
/// Where the game's data folder is. The build copies content/ next to the executable (and next to
/// the test assemblies); a developer running from a source tree without that copy gets the
/// nearest content/ above the current folder instead.
/// </summary>
public static class ContentPaths
{
    public const string FolderName = "content";

    private static string? _root;

    /// <summary>The content folder in use; settable so a tool or test can point at another tree.</summary>
    public static string Root
    {
        get => _root ??= Locate();
        set
        {
            _root = Path.GetFullPath(value);
            ContentCatalog.Reset();
            VehicleModels.Reset();
        }
    }

    /// <summary>The full path of a file under content/, from its path relative to content/ ("maps/city.json").</summary>
    public static string PathOf(string relative) => Path.Combine(Root, relative.Replace('/', Path.DirectorySeparatorChar));

    /// <summary>How errors name a content file: "content/maps/city.json", the same on every machine.</summary>
    public static string DisplayName(string relative) => FolderName + "/" + relative.Replace('\\', '/');

    /// <summary>
    /// content/ beside the executable, else the first folder holding content/ on the way up from
    /// the current directory; when neither exists, the executable's (missing) one, so the error
    /// that follows names where the game looked.
    /// </summary>
    public static string Locate()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, FolderName);
        if (Directory.Exists(beside))
        {
            return Path.GetFullPath(beside);
        }
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, FolderName);
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }
        return Path.GetFullPath(beside);
    }
}
