using System.Globalization;
using System.Text.Json;

namespace Roadwise.Engine;

/// <summary>
/// Integers under text keys: the player's progress and settings. Reads and writes touch memory only;
/// <see cref="Save"/> writes the whole store as one JSON object, keys in ordinal order so the file
/// diffs cleanly and two saves of the same values give the same bytes.
/// </summary>
public sealed class PrefsStore
{
    private const string Tag = "prefs";

    private readonly object _gate = new();
    private readonly SortedDictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Func<string, Stream>? _openTemp;
    private readonly Func<DateTime> _utcNow;

    public PrefsStore(string filePath)
        : this(filePath, openTemp: null, utcNow: null)
    {
    }

    /// <param name="openTemp">Opens the temporary file a save writes to; tests pass one that fails.</param>
    /// <param name="utcNow">Clock for the name a corrupt file is moved aside to.</param>
    internal PrefsStore(string filePath, Func<string, Stream>? openTemp, Func<DateTime>? utcNow)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        FilePath = Path.GetFullPath(filePath);
        _openTemp = openTemp;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        Load();
    }

    public string FilePath { get; }

    public int Count
    {
        get
        {
            lock (_gate)
            {
                return _values.Count;
            }
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.TryGetValue(key, out var value) ? value : defaultValue;
        }
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _values[key] = value;
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _values.Remove(key);
        }
    }

    /// <summary>Empties the store in memory; the file follows at the next <see cref="Save"/>.</summary>
    public void DeleteAll()
    {
        lock (_gate)
        {
            _values.Clear();
        }
    }

    /// <summary>A copy of every key and value, in file order.</summary>
    public IReadOnlyDictionary<string, int> Snapshot()
    {
        lock (_gate)
        {
            return new SortedDictionary<string, int>(_values, StringComparer.Ordinal);
        }
    }

    /// <summary>
    /// Replaces the file atomically. Returns false, with an error in the log, when the file could not be
    /// written; the previous file is then still intact and the values stay in memory for another try.
    /// </summary>
    public bool Save()
    {
        byte[] bytes;
        lock (_gate)
        {
            bytes = Encode(_values);
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            AtomicFile.Write(FilePath, bytes, _openTemp);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error(Tag, $"could not save {FilePath}: {ex.Message}");
            return false;
        }
    }

    private static byte[] Encode(SortedDictionary<string, int> values)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in values)
            {
                writer.WriteNumber(key, value);
            }
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error(Tag, $"could not read {FilePath}, starting empty: {ex.Message}");
            return;
        }

        if (TryDecode(bytes, _values, out var problem))
        {
            return;
        }
        _values.Clear();
        MoveAside(problem);
    }

    private static bool TryDecode(byte[] bytes, SortedDictionary<string, int> into, out string problem)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = $"expected a JSON object, found {root.ValueKind}";
                return false;
            }
            foreach (var property in root.EnumerateObject())
            {
                if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out var value))
                {
                    problem = $"key '{property.Name}' is not a 32-bit integer: {property.Value.GetRawText()}";
                    return false;
                }
                into[property.Name] = value;
            }
            problem = "";
            return true;
        }
        catch (JsonException ex)
        {
            problem = ex.Message;
            return false;
        }
    }

    /// <summary>
    /// Keeps an unreadable file for whoever wants to look at it instead of overwriting it with the next save.
    /// </summary>
    private void MoveAside(string problem)
    {
        var stamp = _utcNow().ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{FilePath}.corrupt-{stamp}";
        for (var n = 1; File.Exists(aside); n++)
        {
            aside = $"{FilePath}.corrupt-{stamp}-{n}";
        }
        try
        {
            File.Move(FilePath, aside);
            EngineLog.Warning(Tag, $"{FilePath} is not a valid prefs file ({problem}); moved it to {aside} and started empty");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error(Tag, $"{FilePath} is not a valid prefs file ({problem}) and could not be moved to {aside}: {ex.Message}; started empty");
        }
    }
}
