using System.Globalization;
using System.Text.Json;
using Roadwise.Engine;

namespace Roadwise.Game.Content;

/// <summary>
/// Collects what is wrong with one content file, so an author sees every fault of a file at once,
/// each line naming the file and the field ("content/levels/city/L3.json: route[2].intersection ...").
/// </summary>
internal sealed class ContentProblems
{
    private readonly List<string> _lines = new();

    public ContentProblems(string fileName) => FileName = fileName;

    public string FileName { get; }

    public bool Any => _lines.Count > 0;

    /// <summary>Problems so far; a reader compares counts to tell whether one part of the file held.</summary>
    public int Count => _lines.Count;

    public void Add(string field, string message) => _lines.Add($"{FileName}: {field} {message}");

    /// <summary>A required value; reports it missing and returns false when it is null.</summary>
    public bool Require<T>(T? value, string field)
    {
        if (value is null)
        {
            Add(field, "is missing");
            return false;
        }
        return true;
    }

    public bool RequirePositive(float? value, string field)
    {
        if (!Require(value, field))
        {
            return false;
        }
        var v = value!.Value;
        if (!(v > 0f) || !float.IsFinite(v))
        {
            Add(field, $"{Show(v)} must be above zero");
            return false;
        }
        return true;
    }

    public bool RequireFinite(float? value, string field)
    {
        if (!Require(value, field))
        {
            return false;
        }
        if (!float.IsFinite(value!.Value))
        {
            Add(field, $"{value} is not a number");
            return false;
        }
        return true;
    }

    /// <summary>A [min, max] pair of metres; returns (0, 0) after reporting a bad one.</summary>
    public (float Min, float Max) RequireRange(float[]? value, string field)
    {
        if (!Require(value, field))
        {
            return default;
        }
        if (value!.Length != 2 || !float.IsFinite(value[0]) || !float.IsFinite(value[1]) || value[0] < 0f)
        {
            Add(field, "must be [min, max] with 0 <= min");
            return default;
        }
        if (value[0] > value[1])
        {
            Add(field, $"[{Show(value[0])}, {Show(value[1])}]: min is above max");
            return default;
        }
        return (value[0], value[1]);
    }

    public void ThrowIfAny()
    {
        if (_lines.Count > 0)
        {
            throw new InvalidDataException(string.Join("\n", _lines));
        }
    }

    /// <summary>A colour written "#rrggbb" (or "#rrggbbaa").</summary>
    public static bool TryColor(string? hex, out Color color)
    {
        color = default;
        if (hex is null || hex.Length is not (7 or 9) || hex[0] != '#')
        {
            return false;
        }
        for (var i = 1; i < hex.Length; i++)
        {
            if (!Uri.IsHexDigit(hex[i]))
            {
                return false;
            }
        }
        color = Color.FromHex(hex);
        return true;
    }

    public static string Show(float value) => value.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Content files are a few kilobytes; one this large is not one of ours, and reading it whole
    /// (and building what it asks for) would stall the game.
    /// </summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>
    /// Refuses a list longer than <paramref name="max"/> ("speedLimits holds 2000 signs; a level
    /// holds at most 100 of each kind"); true when it is within.
    /// </summary>
    public bool WithinCap<T>(List<T>? list, int max, string field, string things, string holder, string suffix = "")
    {
        if (list is null || list.Count <= max)
        {
            return true;
        }
        Add(field, $"holds {list.Count} {things}; {holder} holds at most {max}{suffix}");
        return false;
    }

    /// <summary>
    /// Reads a content file into its record. Every failure (missing file, bad JSON, a value of the
    /// wrong type, an unknown field, a field given twice) becomes an <see cref="InvalidDataException"/>
    /// that names the file and, where there is one, the field.
    /// </summary>
    public static T Deserialize<T>(string json, string fileName)
        where T : class
    {
        T? value;
        try
        {
            value = Json.Deserialize<T>(json);
            // The reader keeps the last of two values without a word; the author meant one of them.
            if (DuplicateFields(json) is { Count: > 0 } twice)
            {
                throw new InvalidDataException(string.Join("\n", twice.Select(d => $"{fileName}: {d}; a field holds one value")));
            }
        }
        catch (JsonException ex)
        {
            var field = FieldOf(ex.Path);
            var where = ex.LineNumber is { } line ? $" (line {line + 1})" : "";
            var what = field.Length == 0 ? "" : field + " ";
            throw new InvalidDataException($"{fileName}: {what}cannot be read{where}: {FirstSentence(ex.Message)}", ex);
        }
        catch (NotSupportedException ex)
        {
            throw new InvalidDataException($"{fileName}: cannot be read: {ex.Message}", ex);
        }
        return value ?? throw new InvalidDataException($"{fileName}: holds null instead of an object");
    }

    /// <summary>Reads the text of a file under content/, naming it in the error when that fails or the file is too large.</summary>
    public static string ReadText(string relative)
    {
        var display = ContentPaths.DisplayName(relative);
        try
        {
            var path = ContentPaths.PathOf(relative);
            var length = new FileInfo(path).Length;
            if (length > MaxFileBytes)
            {
                throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture,
                    $"{display}: is {length:N0} bytes; a content file holds at most {MaxFileBytes:N0} (1 MB)"));
            }
            return File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{display}: cannot be read ({ex.Message}; content folder {ContentPaths.Root})", ex);
        }
    }

    /// <summary>
    /// Every field named twice in one object ("route[1].turn is given twice (line 4)"), names
    /// compared as the reader matches them, without regard to case. The text is known to parse.
    /// </summary>
    internal static List<string> DuplicateFields(string json)
    {
        var found = new List<string>();
        var bytes = System.Text.Encoding.UTF8.GetBytes(json);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // Per open object or array: its path, the names seen so far (objects), the next index (arrays).
        var open = new Stack<(string Path, HashSet<string>? Names, int Index)>();
        var name = "";
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.PropertyName:
                    name = reader.GetString()!;
                    var (path, names, _) = open.Peek();
                    if (!names!.Add(name))
                    {
                        found.Add($"{Join(path, name)} is given twice (line {LineOf(bytes, reader.TokenStartIndex)})");
                    }
                    break;
                case JsonTokenType.StartObject:
                case JsonTokenType.StartArray:
                    var at = open.Count == 0 ? "" : open.Peek().Names is null ? $"{open.Peek().Path}[{open.Peek().Index}]" : Join(open.Peek().Path, name);
                    open.Push((at, reader.TokenType == JsonTokenType.StartObject ? new HashSet<string>(StringComparer.OrdinalIgnoreCase) : null, 0));
                    break;
                case JsonTokenType.EndObject:
                case JsonTokenType.EndArray:
                    open.Pop();
                    NextInArray(open);
                    break;
                default:
                    NextInArray(open);
                    break;
            }
        }
        return found;

        static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;

        static void NextInArray(Stack<(string Path, HashSet<string>? Names, int Index)> open)
        {
            if (open.Count > 0 && open.Peek().Names is null)
            {
                var top = open.Pop();
                open.Push(top with { Index = top.Index + 1 });
            }
        }

        static int LineOf(byte[] bytes, long offset) => 1 + bytes.AsSpan(0, (int)offset).Count((byte)'\n');
    }

    /// <summary>"$.route[2].turn" as an author writes it: "route[2].turn".</summary>
    internal static string FieldOf(string? jsonPath)
    {
        if (string.IsNullOrEmpty(jsonPath) || jsonPath == "$")
        {
            return "";
        }
        return jsonPath.StartsWith("$.", StringComparison.Ordinal) ? jsonPath[2..] : jsonPath.TrimStart('$');
    }

    private static string FirstSentence(string message)
    {
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }
}
