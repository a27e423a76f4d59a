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

    public static string Show(float value) => value.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads a content file into its record. Every failure (missing file, bad JSON, a value of the
    /// wrong type, an unknown field) becomes an <see cref="InvalidDataException"/> that names the
    /// file and, where there is one, the field.
    /// </summary>
    public static T Deserialize<T>(string json, string fileName)
        where T : class
    {
        T? value;
        try
        {
            value = Json.Deserialize<T>(json);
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

    /// <summary>Reads the text of a file under content/, naming it in the error when that fails.</summary>
    public static string ReadText(string relative)
    {
        var display = ContentPaths.DisplayName(relative);
        try
        {
            return File.ReadAllText(ContentPaths.PathOf(relative));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{display}: cannot be read ({ex.Message}; content folder {ContentPaths.Root})", ex);
        }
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
