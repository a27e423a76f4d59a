using System.Globalization;

namespace Roadwise.Game.Content;

/// <summary>
/// Which maps, levels and free-ride files exist, listed once from the file names:
/// content/maps/&lt;map&gt;.json, and content/levels/&lt;map&gt;/L&lt;n&gt;.json and empty.json. The files
/// themselves are read and checked when their scene loads; the catalog only says what is there,
/// so a new level is a new file and nothing else. Everything that asks which levels exist (the
/// scene list, the command line, "is there a next level", the level lists) asks this.
/// </summary>
public sealed class ContentCatalog
{
    /// <summary>Name of a map's free-ride file (and, after the map's prefix, of its scene).</summary>
    public const string FreeRideName = "empty";

    private static ContentCatalog? _current;

    private readonly Dictionary<string, MapEntry> _maps;

    /// <summary>A catalog of the given maps, each with its level indices and whether it has a free-ride file.</summary>
    public ContentCatalog(IEnumerable<(string Map, IEnumerable<int> Levels, bool FreeRide)> maps)
    {
        _maps = new Dictionary<string, MapEntry>(StringComparer.Ordinal);
        foreach (var (map, levels, freeRide) in maps)
        {
            _maps[map] = new MapEntry(levels.Distinct().Order().ToArray(), freeRide);
        }
        Maps = _maps.Keys.Order(StringComparer.Ordinal).ToArray();
    }

    /// <summary>
    /// The catalog of the content folder in use (<see cref="ContentPaths.Root"/>), listed the first
    /// time it is asked for; a test or a tool may set its own.
    /// </summary>
    public static ContentCatalog Current
    {
        get => _current ??= Load(ContentPaths.Root);
        set => _current = value;
    }

    /// <summary>Map names that have a map file, in order.</summary>
    public IReadOnlyList<string> Maps { get; }

    /// <summary>Back to listing the content folder the next time <see cref="Current"/> is asked for.</summary>
    public static void Reset() => _current = null;

    public bool HasMap(string map) => _maps.ContainsKey(map);

    /// <summary>The level indices of a map that have a file, ascending; none for a map that has no file.</summary>
    public IReadOnlyList<int> Levels(string map) => _maps.TryGetValue(map, out var entry) ? entry.Levels : [];

    public bool HasLevel(string map, int level) => _maps.TryGetValue(map, out var entry) && Array.BinarySearch(entry.Levels, level) >= 0;

    public bool HasFreeRide(string map) => _maps.TryGetValue(map, out var entry) && entry.FreeRide;

    /// <summary>"0 to 5", "0", or "none": how messages name the levels a map has.</summary>
    public string DescribeLevels(string map)
    {
        var levels = Levels(map);
        return levels.Count switch
        {
            0 => "none",
            1 => Number(levels[0]),
            _ => levels[^1] - levels[0] == levels.Count - 1
                ? $"{Number(levels[0])} to {Number(levels[^1])}"
                : string.Join(", ", levels.Select(Number)),
        };
    }

    /// <summary>A level's file and scene name without the map prefix: "L3".</summary>
    public static string LevelName(int level) => "L" + Number(level);

    /// <summary>"L3" is level 3; "L03", "L-1", "l3" and anything else are no level.</summary>
    public static bool TryParseLevelName(string name, out int level)
    {
        level = -1;
        if (name.Length < 2 || name[0] != 'L' || (name[1] == '0' && name.Length > 2))
        {
            return false;
        }
        for (var i = 1; i < name.Length; i++)
        {
            if (name[i] is < '0' or > '9')
            {
                return false;
            }
        }
        return int.TryParse(name.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out level);
    }

    /// <summary>
    /// Lists a content folder. A folder the game cannot run on (missing, or without its maps/ or
    /// levels/, or without a single map) and a file the game could never load by its name (a level
    /// file that is no "L&lt;n&gt;" or "empty", a level folder without its map, a gap in the level
    /// numbers) are refused with an <see cref="InvalidDataException"/> naming every such fault.
    /// </summary>
    public static ContentCatalog Load(string root)
    {
        var problems = new List<string>();
        var mapsFolder = Path.Combine(root, "maps");
        var levelsFolder = Path.Combine(root, "levels");
        if (!Directory.Exists(root))
        {
            throw new InvalidDataException(
                $"the content folder {root} is missing: the game's maps, levels and fonts live there (it is looked for beside the executable, then in the folders above the current one)");
        }
        if (!Directory.Exists(mapsFolder))
        {
            throw new InvalidDataException($"{ContentPaths.DisplayName("maps")}: the folder of map files is missing (content folder {root})");
        }
        var maps = Directory.GetFiles(mapsFolder, "*.json").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal).ToList();
        if (maps.Count == 0)
        {
            problems.Add($"{ContentPaths.DisplayName("maps")}: holds no map file (content folder {root})");
        }
        if (!Directory.Exists(levelsFolder))
        {
            problems.Add($"{ContentPaths.DisplayName("levels")}: the folder of level files is missing (content folder {root})");
        }
        var entries = new List<(string, IEnumerable<int>, bool)>();
        foreach (var map in maps)
        {
            var folder = Path.Combine(levelsFolder, map!);
            var levels = new List<int>();
            var freeRide = false;
            foreach (var file in Directory.Exists(folder) ? Directory.GetFiles(folder).Order(StringComparer.Ordinal).ToArray() : [])
            {
                var name = Path.GetFileNameWithoutExtension(file);
                var display = ContentPaths.DisplayName($"levels/{map}/{Path.GetFileName(file)}");
                if (Path.GetExtension(file) != ".json")
                {
                    problems.Add($"{display}: is not a .json file; a map's level folder holds only its levels and its free-ride file");
                }
                else if (name == FreeRideName)
                {
                    freeRide = true;
                }
                else if (TryParseLevelName(name, out var level))
                {
                    levels.Add(level);
                }
                else
                {
                    problems.Add($"{display}: is neither a level (L0.json, L1.json, ...) nor the free-ride file ({FreeRideName}.json)");
                }
            }
            levels.Sort();
            for (var i = 0; i < levels.Count; i++)
            {
                if (levels[i] != i)
                {
                    problems.Add($"{ContentPaths.DisplayName($"levels/{map}/{LevelName(levels[i])}.json")}: comes after a missing {LevelName(i)}.json; a map's levels are numbered from L0 without gaps");
                    break;
                }
            }
            entries.Add((map!, levels, freeRide));
        }
        if (Directory.Exists(levelsFolder))
        {
            foreach (var folder in Directory.GetDirectories(levelsFolder).Order(StringComparer.Ordinal))
            {
                var map = Path.GetFileName(folder);
                if (!maps.Contains(map))
                {
                    problems.Add($"{ContentPaths.DisplayName($"levels/{map}")}: has no map file {ContentPaths.DisplayName($"maps/{map}.json")}");
                }
            }
        }
        if (problems.Count > 0)
        {
            throw new InvalidDataException(string.Join("\n", problems));
        }
        return new ContentCatalog(entries);
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private sealed record MapEntry(int[] Levels, bool FreeRide);
}
