using System.Text.Json;

namespace Roadwise.Engine.Tests;

public sealed class PrefsStoreTests : IDisposable
{
    private readonly TempDir _dir = new();

    private string PrefsPath => _dir.File("prefs.json");

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Values_survive_a_save_and_a_fresh_load_with_keys_in_ordinal_order()
    {
        var first = new PrefsStore(PrefsPath);
        first.SetInt("xp_level", 120);
        first.SetInt("prefs_lang", 3);
        first.SetInt("Z_upper", int.MinValue);
        first.SetInt("quote\"and\\slash", int.MaxValue);
        first.SetInt("prefs_lang", 4);
        Assert.True(first.Save());

        var second = new PrefsStore(PrefsPath);
        Assert.Equal(first.Snapshot(), second.Snapshot());
        Assert.Equal(4, second.GetInt("prefs_lang"));
        Assert.Equal(7, second.GetInt("missing", 7));

        using var document = JsonDocument.Parse(File.ReadAllText(PrefsPath));
        var keys = document.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        Assert.Equal(new[] { "Z_upper", "prefs_lang", "quote\"and\\slash", "xp_level" }, keys);
    }

    [Fact]
    public void An_absent_file_is_an_empty_store_and_is_not_created_by_loading()
    {
        var store = new PrefsStore(PrefsPath);

        Assert.Empty(store.Snapshot());
        Assert.False(store.HasKey("xp_level"));
        Assert.Equal(-1, store.GetInt("xp_level", -1));
        Assert.False(File.Exists(PrefsPath));
    }

    [Fact]
    public void DeleteKey_and_DeleteAll_reach_the_file_at_the_next_save()
    {
        var store = new PrefsStore(PrefsPath);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetInt("c", 3);
        store.DeleteKey("b");
        Assert.True(store.Save());
        Assert.Equal(new[] { "a", "c" }, new PrefsStore(PrefsPath).Snapshot().Keys);

        store.DeleteAll();
        Assert.False(store.HasKey("a"));
        Assert.Equal(new[] { "a", "c" }, new PrefsStore(PrefsPath).Snapshot().Keys);
        Assert.True(store.Save());
        Assert.Empty(new PrefsStore(PrefsPath).Snapshot());
    }

    [Fact]
    public void An_interrupted_save_keeps_the_old_file_and_removes_the_temporary_one()
    {
        var original = new PrefsStore(PrefsPath);
        original.SetInt("xp_level", 120);
        Assert.True(original.Save());
        var goodBytes = File.ReadAllBytes(PrefsPath);

        // What a crash during an earlier save leaves behind.
        var temp = AtomicFile.TempPathFor(PrefsPath);
        File.WriteAllText(temp, "{\"xp_level\": 99");

        using var log = new LogCapture();
        var store = new PrefsStore(PrefsPath, openTemp: path => new FailingStream(AtomicFile.OpenTemp(path), failAfter: 8), utcNow: null);
        Assert.Equal(120, store.GetInt("xp_level"));
        store.SetInt("xp_level", 500);
        store.SetInt("coins", 42);

        Assert.False(store.Save());

        Assert.Equal(goodBytes, File.ReadAllBytes(PrefsPath));
        Assert.False(File.Exists(temp));
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFiles(_dir.Path).Select(Path.GetFileName));
        Assert.Contains(log.Containing(PrefsPath), line => line.Level == LogLevel.Error);
        Assert.Equal(500, store.GetInt("xp_level"));
        Assert.Equal(120, new PrefsStore(PrefsPath).GetInt("xp_level"));
    }

    [Theory]
    [InlineData("{\"xp_level\": 12")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("42")]
    [InlineData("{\"xp_level\": 1.5}")]
    [InlineData("{\"xp_level\": \"3\"}")]
    [InlineData("{\"xp_level\": 99999999999}")]
    [InlineData("{\"xp_level\": null}")]
    [InlineData("{\"xp_level\": 1} {}")]
    public void A_file_that_does_not_parse_is_moved_aside_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(PrefsPath, content);
        var aside = PrefsPath + ".corrupt-20240305T060708Z";

        using var log = new LogCapture();
        var store = new PrefsStore(PrefsPath, openTemp: null, utcNow: () => new DateTime(2024, 3, 5, 6, 7, 8, DateTimeKind.Utc));

        Assert.Empty(store.Snapshot());
        Assert.False(File.Exists(PrefsPath));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(log.Containing(PrefsPath), line =>
            line.Level == LogLevel.Warning && line.Message.Contains(aside, StringComparison.Ordinal));

        store.SetInt("xp_level", 7);
        Assert.True(store.Save());
        Assert.Equal(7, new PrefsStore(PrefsPath).GetInt("xp_level"));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void A_second_corrupt_file_in_the_same_second_does_not_overwrite_the_first()
    {
        var clock = () => new DateTime(2024, 3, 5, 6, 7, 8, DateTimeKind.Utc);
        File.WriteAllText(PrefsPath, "first");
        _ = new PrefsStore(PrefsPath, null, clock);
        File.WriteAllText(PrefsPath, "second");
        _ = new PrefsStore(PrefsPath, null, clock);

        Assert.Equal("first", File.ReadAllText(PrefsPath + ".corrupt-20240305T060708Z"));
        Assert.Equal("second", File.ReadAllText(PrefsPath + ".corrupt-20240305T060708Z-1"));
    }

    /// <summary>Passes the first bytes through to the real file, then fails like a full disk.</summary>
    private sealed class FailingStream(Stream inner, int failAfter) : Stream
    {
        private int _written;

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            var room = Math.Max(0, failAfter - _written);
            inner.Write(buffer[..Math.Min(room, buffer.Length)]);
            _written += buffer.Length;
            if (_written > failAfter)
            {
                inner.Flush();
                throw new IOException("No space left on device");
            }
        }

        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                inner.Dispose();
            }
            base.Dispose(disposing);
        }
    }
}
