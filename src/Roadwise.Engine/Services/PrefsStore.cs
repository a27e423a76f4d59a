using System.Globalization;
using System.Text.Json;

namespace Roadwise.Engine;

/// <summary>
/// Integers under text keys: the player's progress and settings. Reads and writes touch memory only;
/// <see cref="Save"/> writes the whole store as one JSON object, keys in ordinal order so the file
/// diffs cleanly and two saves of the same values give the same bytes.
/// </summary>
/// <remarks>
/// Nothing the player earned may be lost, so the store is careful about the file it was given: a file
/// that does not parse is moved aside and kept; a file that exists but cannot be read switches saving
/// off for the run rather than being replaced by an empty store.
/// </remarks>
public sealed class PrefsStore
{
    /// <summary>
    /// The store holds a few hundred small keys, a few kilobytes; a larger file is not one of ours and is
    /// treated as damaged rather than read whole.
    /// </summary>
    public const int MaxFileBytes = 1024 * 1024;

    private const string Tag = "prefs";

    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];

    private readonly object _gate = new();
    private readonly SortedDictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Func<string, Stream>? _openTemp;
    private readonly Func<DateTime> _utcNow;

    // Bumped by every change, so a save knows whether what it wrote is still what memory holds.
    private long _version;
    private long _savedVersion;
    private int _batchDepth;
    private bool _saveWaiting;

    public PrefsStore(string filePath)
        : this(filePath, savingOff: null)
    {
    }

    /// <param name="savingOff">
    /// Why this run must not write the file (another instance owns the folder, say); null to save
    /// normally. The file is then read but never moved, cleaned up or replaced.
    /// </param>
    public PrefsStore(string filePath, PrefsFault? savingOff)
        : this(filePath, openTemp: null, utcNow: null, savingOff)
    {
    }

    /// <param name="openTemp">Opens the temporary file a save writes to; tests pass one that fails.</param>
    /// <param name="utcNow">Clock for the name a corrupt file is moved aside to.</param>
    internal PrefsStore(string filePath, Func<string, Stream>? openTemp, Func<DateTime>? utcNow, PrefsFault? savingOff = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        FilePath = Path.GetFullPath(filePath);
        _openTemp = openTemp;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        SavingOffFault = savingOff;
        if (savingOff is null)
        {
            RemoveLeftoverTemp();
        }
        Load();
        if (SavingOff is not null)
        {
            EngineLog.Warning(Tag, $"progress will not be saved this run: {SavingOff}");
        }
    }

    public string FilePath { get; }

    /// <summary>Why saves are switched off for this run (the file exists but cannot be read, ...); null while they work.</summary>
    public string? SavingOff => SavingOffFault?.Text;

    /// <summary><see cref="SavingOff"/> in parts.</summary>
    public PrefsFault? SavingOffFault { get; private set; }

    /// <summary>Where a damaged file found at start was moved to; null when there was none.</summary>
    public string? MovedAsideTo { get; private set; }

    /// <summary>Why the latest save did not reach the disk, in a few words; null after one that did.</summary>
    public string? LastSaveError => LastSaveFault?.Text;

    /// <summary><see cref="LastSaveError"/> in parts.</summary>
    public PrefsFault? LastSaveFault { get; private set; }

    /// <summary>Memory holds values the file does not (nothing saved yet, or the last save failed).</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            lock (_gate)
            {
                return _version != _savedVersion;
            }
        }
    }

    /// <summary>Raised after each save that reached the disk.</summary>
    public event Action? Saved;

    /// <summary>Raised after each save that did not, with <see cref="LastSaveError"/>.</summary>
    public event Action<string>? SaveFailed;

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
            if (!_values.TryGetValue(key, out var old) || old != value)
            {
                _values[key] = value;
                _version++;
            }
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
            if (_values.Remove(key))
            {
                _version++;
            }
        }
    }

    /// <summary>Empties the store in memory; the file follows at the next <see cref="Save"/>.</summary>
    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_values.Count > 0)
            {
                _values.Clear();
                _version++;
            }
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
    /// Saves made until the batch is disposed become one write at its end, so values that belong
    /// together (a level's XP, stars, pass and unlock) reach the disk together or not at all.
    /// Batches nest; the outermost one writes.
    /// </summary>
    public PrefsBatch Batch()
    {
        lock (_gate)
        {
            _batchDepth++;
        }
        return new PrefsBatch(this);
    }

    /// <summary>
    /// Replaces the file atomically. Returns false, with an error in the log, when the file could not be
    /// written; the previous file is then still intact and the values stay in memory for another try.
    /// Inside a <see cref="Batch"/> the write waits for the batch's end and this returns true; the batch
    /// tells whether it worked.
    /// </summary>
    public bool Save()
    {
        lock (_gate)
        {
            if (_batchDepth > 0)
            {
                _saveWaiting = true;
                return true;
            }
        }
        return Write();
    }

    internal bool EndBatch()
    {
        bool write;
        lock (_gate)
        {
            _batchDepth--;
            write = _batchDepth == 0 && _saveWaiting;
            if (write)
            {
                _saveWaiting = false;
            }
        }
        return !write || Write();
    }

    private bool Write()
    {
        if (SavingOffFault is { } off)
        {
            // Said once at start; every later save just reports it to whoever shows the player.
            Fail(off, log: null);
            return false;
        }
        byte[] bytes;
        long version;
        lock (_gate)
        {
            bytes = Encode(_values);
            version = _version;
        }
        try
        {
            if (Directory.Exists(FilePath))
            {
                throw new IOException($"{FilePath} is a folder, not a file");
            }
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            AtomicFile.Write(FilePath, bytes, _openTemp);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Fail(Describe(ex), log: $"could not save {FilePath}: {ex.Message}");
            return false;
        }
        lock (_gate)
        {
            _savedVersion = version;
        }
        LastSaveFault = null;
        Saved?.Invoke();
        return true;
    }

    private void Fail(PrefsFault fault, string? log)
    {
        if (log is not null)
        {
            EngineLog.Error(Tag, log);
        }
        LastSaveFault = fault;
        SaveFailed?.Invoke(fault.Text);
    }

    /// <summary>A few words the player can act on; the log keeps the system's full message.</summary>
    private PrefsFault Describe(Exception ex)
    {
        if (Directory.Exists(FilePath))
        {
            return NotAFile();
        }
        return new PrefsFault(PrefsFaultKind.WriteFailed, IoErrors.Describe(ex) ?? ex.Message, IoErrors.Classify(ex), ex.Message);
    }

    private PrefsFault NotAFile() => new(PrefsFaultKind.NotAFile, $"{Path.GetFileName(FilePath)} is a folder, not a file");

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

    /// <summary>
    /// A temp file is only ever a save that a crash cut short: the real file is still the last whole
    /// save, and the stray would only puzzle whoever looks in the folder.
    /// </summary>
    private void RemoveLeftoverTemp()
    {
        var temp = AtomicFile.TempPathFor(FilePath);
        try
        {
            if (File.Exists(temp))
            {
                File.Delete(temp);
                EngineLog.Info(Tag, $"removed {temp}, left by a save that did not finish");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning(Tag, $"could not remove {temp}: {ex.Message}");
        }
    }

    private void Load()
    {
        var name = Path.GetFileName(FilePath);
        if (Directory.Exists(FilePath))
        {
            SavingOffFault = NotAFile();
            return;
        }
        byte[] bytes;
        try
        {
            using var stream = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            var length = stream.Length;
            if (length > MaxFileBytes)
            {
                stream.Dispose();
                Damaged(string.Create(CultureInfo.InvariantCulture, $"{length:N0} bytes, more than the {MaxFileBytes:N0} a progress file can hold"));
                return;
            }
            bytes = ReadAll(stream);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Whatever is in there may be the player's whole progress: never replace what could not be read.
            EngineLog.Error(Tag, $"could not read {FilePath}: {ex.Message}");
            SavingOffFault = new PrefsFault(PrefsFaultKind.Unreadable, $"{name} cannot be read ({IoErrors.Describe(ex) ?? ex.Message})", IoErrors.Classify(ex), ex.Message);
            return;
        }

        var json = bytes.AsMemory();
        if (json.Span.StartsWith(Utf8Bom))
        {
            // Editors on some systems put one in front; the JSON after it is what counts.
            json = json[Utf8Bom.Length..];
        }
        if (TryDecode(json, _values, out var problem))
        {
            return;
        }
        _values.Clear();
        Damaged(problem);
    }

    private static byte[] ReadAll(FileStream stream)
    {
        // Read to the cap and no further, whatever the length said: the file may be growing.
        var buffer = new byte[Math.Min(stream.Length, MaxFileBytes) + 1];
        var total = 0;
        int read;
        while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0)
        {
            total += read;
        }
        if (total > MaxFileBytes)
        {
            throw new IOException(string.Create(CultureInfo.InvariantCulture, $"it grew past {MaxFileBytes:N0} bytes while being read"));
        }
        return buffer[..total];
    }

    private static bool TryDecode(ReadOnlyMemory<byte> json, SortedDictionary<string, int> into, out string problem)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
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
    /// Keeps a damaged file for whoever wants to look at it instead of overwriting it with the next
    /// save. Another instance's file is left where it is: that instance owns the folder.
    /// </summary>
    private void Damaged(string problem)
    {
        if (SavingOff is not null)
        {
            EngineLog.Warning(Tag, $"{FilePath} is not a valid prefs file ({problem}); left as it is");
            return;
        }
        var stamp = _utcNow().ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{FilePath}.corrupt-{stamp}";
        for (var n = 1; File.Exists(aside); n++)
        {
            aside = $"{FilePath}.corrupt-{stamp}-{n}";
        }
        try
        {
            File.Move(FilePath, aside);
            MovedAsideTo = aside;
            EngineLog.Warning(Tag, $"{FilePath} is not a valid prefs file ({problem}); moved it to {aside} and started empty");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Saving now would overwrite the only copy.
            EngineLog.Error(Tag, $"{FilePath} is not a valid prefs file ({problem}) and could not be moved to {aside}: {ex.Message}");
            SavingOffFault = new PrefsFault(PrefsFaultKind.DamagedNotSetAside, $"{Path.GetFileName(FilePath)} is damaged and could not be set aside");
        }
    }
}
