/*
 * Tests PrefsStore, a set of named integers kept in one JSON file, against real files in a
 * temporary folder. Most tests put the folder into some state, construct a store (which loads at
 * once), change and save it, then open a second store or read the raw file to see what reached the
 * disk. Failures come from FailingStream, from odd file system entries or from FileTricks.
 * SaveFailsOnceThenWorks holds the sequence shared by the tests where saving fails and later
 * recovers. Throughout, a failed save must keep both the old file and the values in memory.
 */
using System.Text.Json;
using Roadwise.Tests;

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
        // A quote and a backslash must be escaped in JSON, so this key tests names as well as the
        // largest int.
        first.SetInt("quote\"and\\slash", int.MaxValue);
        // Setting a key again replaces its value; the file must hold the key once, with 4.
        first.SetInt("prefs_lang", 4);
        Assert.True(first.Save());

        var second = new PrefsStore(PrefsPath);
        Assert.Equal(first.Snapshot(), second.Snapshot());
        Assert.Equal(4, second.GetInt("prefs_lang"));
        Assert.Equal(7, second.GetInt("missing", 7));

        using var document = JsonDocument.Parse(File.ReadAllText(PrefsPath));
        var keys = document.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        // Ordinal order compares character codes, so the capital Z comes before p, q and x. A
        // culture-aware sort would put it last.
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
        // DeleteAll has emptied only the memory so far; a fresh store still finds the two keys on
        // disk until Save runs.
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
        // The real temporary file is opened and takes 8 bytes before the error, so the save breaks
        // off in the middle of the JSON and has something to clean up.
        var store = new PrefsStore(PrefsPath, openTemp: path => new FailingStream(AtomicFile.OpenTemp(path), failAfter: 8), utcNow: null);
        Assert.Equal(120, store.GetInt("xp_level"));
        store.SetInt("xp_level", 500);
        store.SetInt("coins", 42);

        Assert.False(store.Save());

        Assert.Equal(goodBytes, File.ReadAllBytes(PrefsPath));
        Assert.False(File.Exists(temp));
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFiles(_dir.Path).Select(Path.GetFileName));
        Assert.Contains(log.Containing(PrefsPath), line => line.Level == LogLevel.Error);
        // The failed save does not roll the memory back: this store says 500 while the file still
        // says 120.
        Assert.Equal(500, store.GetInt("xp_level"));
        Assert.Equal(120, new PrefsStore(PrefsPath).GetInt("xp_level"));
    }

    /// <summary>
    /// In order: cut off, empty, a root that is an array, a root that is a number, a fraction, a
    /// string, a number above int's 2147483647, null, and a second object after the first. One bad
    /// value condemns the whole file.
    /// </summary>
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
        // The suffix is the injected UTC time, 2024-03-05 06:07:08, written without separators.
        var aside = PrefsPath + ".corrupt-20240305T060708Z";

        using var log = new LogCapture();
        var store = new PrefsStore(PrefsPath, openTemp: null, utcNow: () => new DateTime(2024, 3, 5, 6, 7, 8, DateTimeKind.Utc));

        Assert.Empty(store.Snapshot());
        Assert.False(File.Exists(PrefsPath));
        Assert.Equal(aside, store.MovedAsideTo);
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(log.Containing(PrefsPath), line =>
            line.Level == LogLevel.Warning && line.Message.Contains(aside, StringComparison.Ordinal));

        // Once the bad file is out of the way, saving works normally and must leave the copy
        // alone.
        store.SetInt("xp_level", 7);
        Assert.True(store.Save());
        Assert.Equal(7, new PrefsStore(PrefsPath).GetInt("xp_level"));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void A_second_corrupt_file_in_the_same_second_does_not_overwrite_the_first()
    {
        // A fixed clock gives both files the same stamp, which forces the clash; the second name
        // then gets "-1" added.
        var clock = () => new DateTime(2024, 3, 5, 6, 7, 8, DateTimeKind.Utc);
        File.WriteAllText(PrefsPath, "first");
        _ = new PrefsStore(PrefsPath, null, clock);
        File.WriteAllText(PrefsPath, "second");
        _ = new PrefsStore(PrefsPath, null, clock);

        Assert.Equal("first", File.ReadAllText(PrefsPath + ".corrupt-20240305T060708Z"));
        Assert.Equal("second", File.ReadAllText(PrefsPath + ".corrupt-20240305T060708Z-1"));
    }

    [Theory]
    [InlineData("a folder", "prefs.json is a folder, not a file")]
    [InlineData("a link to itself", "prefs.json cannot be read (")]
    public void A_file_that_exists_but_cannot_be_read_is_never_replaced(string state, string reason)
    {
        if (state == "a folder")
        {
            Directory.CreateDirectory(PrefsPath);
            File.WriteAllText(Path.Combine(PrefsPath, "inside"), "77");
        }
        else
        {
            // Following this link never ends, so reading fails although the entry exists. The
            // store must not take that for an absent file, which it would be free to create.
            File.CreateSymbolicLink(PrefsPath, PrefsPath);
        }

        var store = new PrefsStore(PrefsPath);
        // Even 0, which GetInt also gives for a missing key, counts as an unsaved change once it
        // is set.
        store.SetInt("xp_level", 0);
        var saved = store.Save();

        if (state == "a folder")
        {
            Assert.Equal("77", File.ReadAllText(Path.Combine(PrefsPath, "inside")));
        }
        else
        {
            // LinkTarget reads the link itself without following it, so this shows that the link
            // was not replaced by a file.
            Assert.Equal(PrefsPath, new FileInfo(PrefsPath).LinkTarget);
        }
        Assert.False(saved);
        Assert.StartsWith(reason, store.SavingOff);
        Assert.Equal(store.SavingOff, store.LastSaveError);
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(["prefs.json"], Directory.GetFileSystemEntries(_dir.Path).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("{\"xp_level\": 77}")]
    [InlineData("{\"xp_level\": 7")]
    public void With_saving_off_the_store_reads_the_file_but_never_changes_the_folder(string content)
    {
        // What another instance, which owns the folder, has there: its file and a save in progress.
        File.WriteAllText(PrefsPath, content);
        var temp = AtomicFile.TempPathFor(PrefsPath);
        File.WriteAllText(temp, "{\"xp_level\": 8");

        // With a fault passed in, the constructor must skip the tidying it does otherwise:
        // removing the temporary file and moving a bad file aside.
        var store = new PrefsStore(PrefsPath, savingOff: new PrefsFault(PrefsFaultKind.FolderInUse, "another instance owns the folder"));
        store.SetInt("level_1", 1);

        Assert.False(store.Save());
        // Only the whole document ends with a brace and gives 77. The cut-off one yields no
        // values, so the default -1 comes back.
        Assert.Equal(content.EndsWith('}') ? 77 : -1, store.GetInt("xp_level", -1));
        Assert.Null(store.MovedAsideTo);
        Assert.Equal(content, File.ReadAllText(PrefsPath));
        Assert.Equal("{\"xp_level\": 8", File.ReadAllText(temp));
        Assert.Equal(2, Directory.GetFileSystemEntries(_dir.Path).Length);
    }

    [Fact]
    public void A_temporary_file_left_by_a_crash_is_removed_at_start()
    {
        File.WriteAllText(PrefsPath, "{\"xp_level\": 77}");
        File.WriteAllText(AtomicFile.TempPathFor(PrefsPath), "{\"xp_level\": 1");

        var store = new PrefsStore(PrefsPath);

        Assert.Equal(77, store.GetInt("xp_level"));
        Assert.Equal(["prefs.json"], Directory.GetFileSystemEntries(_dir.Path).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("prefs.json is a folder", "prefs.json is a folder, not a file")]
    [InlineData("the disk is full", "the disk is full")]
    public void A_save_that_fails_says_why_once_and_keeps_the_old_file(string state, string reason)
    {
        File.WriteAllText(PrefsPath, "{\"xp_level\": 77}");
        // Loaded while the file is still good. Had the folder been there already, loading would
        // have turned saving off for good, and the later save could not work.
        var store = new PrefsStore(PrefsPath);
        var temp = AtomicFile.TempPathFor(PrefsPath);
        if (state == "prefs.json is a folder")
        {
            File.Delete(PrefsPath);
            Directory.CreateDirectory(PrefsPath);
            SaveFailsOnceThenWorks(store, reason, arrange: () => { }, undo: () => Directory.Delete(PrefsPath));
        }
        else
        {
            // Every write into /dev/full fails as a full disk does; the failed save removes the link.
            SaveFailsOnceThenWorks(store, reason, arrange: () => File.CreateSymbolicLink(temp, "/dev/full"), undo: () => { });
        }
        Assert.False(File.Exists(temp));
    }

    [ImmutableTheory]
    [InlineData("file")]
    [InlineData("folder")]
    public void A_save_into_an_immutable_file_or_folder_fails_and_keeps_the_old_file(string which)
    {
        File.WriteAllText(PrefsPath, "{\"xp_level\": 77}");
        var store = new PrefsStore(PrefsPath);
        // Locked only after the store has loaded, so that it is the save that meets the obstacle.
        var locked = FileTricks.Immutable(which == "file" ? PrefsPath : _dir.Path);
        try
        {
            SaveFailsOnceThenWorks(store, "access is denied", arrange: () => { }, undo: locked.Dispose);
        }
        finally
        {
            // Runs chattr -i again on the good path, where the helper has already called it. It is
            // needed when a check fails earlier, as an immutable entry would keep the temporary
            // folder from being deleted.
            locked.Dispose();
        }
    }

    /// <summary><paramref name="arrange"/> runs before each of the two failing saves, <paramref name="undo"/> before the one that works.</summary>
    private void SaveFailsOnceThenWorks(PrefsStore store, string reason, Action arrange, Action undo)
    {
        // Null when the path is a folder, since File.Exists is false for one; the comparison after
        // the failures then expects no file again.
        var before = File.Exists(PrefsPath) ? File.ReadAllBytes(PrefsPath) : null;
        var failures = new List<string>();
        store.SaveFailed += failures.Add;
        store.SetInt("xp_level", 107);

        // The capture covers the first save alone, so the single error line can be asked for
        // without counting the second failure.
        using (var log = new LogCapture())
        {
            arrange();
            Assert.False(store.Save());
            Assert.Single(log.Containing(PrefsPath), line => line.Level == LogLevel.Error);
        }
        // Declared outside the using, because Saved is read after the batch has ended and tried to
        // write.
        PrefsBatch batch;
        // Arranged anew, as the first failed save may have removed what made it fail, such as the
        // link to /dev/full.
        arrange();
        using (batch = store.Batch())
        {
            store.SetInt("level_1", 1);
            // Inside a batch Save only notes the request and returns true, even though the write
            // will fail. The outcome shows in batch.Saved.
            Assert.True(store.Save());
        }

        Assert.False(batch.Saved);
        // One message for each of the two failed saves. Both are cut to the length of the reason
        // because details may follow it; Math.Min keeps a shorter message from throwing in the
        // slice.
        Assert.Equal([reason, reason], failures.Select(f => f[..Math.Min(f.Length, reason.Length)]));
        Assert.StartsWith(reason, store.LastSaveError);
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(before, File.Exists(PrefsPath) ? File.ReadAllBytes(PrefsPath) : null);

        undo();
        Assert.True(store.Save());
        Assert.Null(store.LastSaveError);
        Assert.False(store.HasUnsavedChanges);
        // The value set before the first failure is written by the later save without being set
        // again.
        Assert.Equal(107, new PrefsStore(PrefsPath).GetInt("xp_level"));
    }

    [Fact]
    public void Saves_inside_a_batch_become_one_write_at_its_end()
    {
        var store = new PrefsStore(PrefsPath);
        var writes = 0;
        // Counts real writes, which the return value of Save cannot show inside a batch.
        store.Saved += () => writes++;

        PrefsBatch outer;
        using (outer = store.Batch())
        {
            store.SetInt("xp_level", 30);
            Assert.True(store.Save());
            using (store.Batch())
            {
                store.SetInt("level_1", 1);
                store.Save();
            }
            // The inner batch has ended by now, but the outer one is still open and holds the
            // write back.
            Assert.False(File.Exists(PrefsPath));
            Assert.Equal(0, writes);
        }

        Assert.True(outer.Saved);
        Assert.Equal(1, writes);
        Assert.Equal(new Dictionary<string, int> { ["level_1"] = 1, ["xp_level"] = 30 }, new PrefsStore(PrefsPath).Snapshot());

        // A batch writes only if Save was called within it. Here it was not, so the change stays
        // unsaved and the count stays at 1.
        using (store.Batch())
        {
            store.SetInt("prefs_lang", 2);
        }
        Assert.Equal(1, writes);
        Assert.True(store.HasUnsavedChanges);
    }

    [Theory]
    [InlineData(PrefsStore.MaxFileBytes, true)]
    [InlineData(PrefsStore.MaxFileBytes + 1, false)]
    public void A_file_larger_than_the_cap_is_moved_aside_unread(int size, bool read)
    {
        var head = "{\"xp_level\": 77";
        // Pads with spaces to exactly the wanted size: 15 characters of head, size - 16 spaces and
        // the brace, one byte each. The JSON is valid in both cases, so only the extra byte can
        // cause the move.
        File.WriteAllText(PrefsPath, head + new string(' ', size - head.Length - 1) + "}");

        var store = new PrefsStore(PrefsPath);

        Assert.Equal(read ? 77 : 0, store.GetInt("xp_level"));
        Assert.Equal(read, store.MovedAsideTo is null);
        Assert.Equal(read, File.Exists(PrefsPath));
    }

    [Fact]
    public void A_byte_order_mark_before_the_json_is_accepted()
    {
        // Written as bytes so that the three bytes of the UTF-8 mark are certain to be in the
        // file.
        File.WriteAllBytes(PrefsPath, [0xEF, 0xBB, 0xBF, .. "{\"xp_level\": 77}\n"u8]);

        var store = new PrefsStore(PrefsPath);

        Assert.Equal(77, store.GetInt("xp_level"));
        Assert.Null(store.MovedAsideTo);
        Assert.Equal(["prefs.json"], Directory.GetFileSystemEntries(_dir.Path).Select(Path.GetFileName));
    }

    /// <summary>Passes the first bytes through to the real file, then fails like a full disk.</summary>
    private sealed class FailingStream(Stream inner, int failAfter) : Stream
    {
        /// <summary>
        /// Counts the bytes offered, including those not passed on, so once the limit is crossed
        /// each later write fails too.
        /// </summary>
        private int _written;

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }

        /// <summary>
        /// Forwards to the span overload, so both ways of writing share one count and one limit.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // With failAfter 8, a first write of 20 bytes has room for 8: those go through, the
            // count becomes 20 and the error follows. The next write would have 8 - 20, raised to
            // 0. Exactly 8 bytes in all would not fail.
            var room = Math.Max(0, failAfter - _written);
            inner.Write(buffer[..Math.Min(room, buffer.Length)]);
            _written += buffer.Length;
            if (_written > failAfter)
            {
                // Pushes the accepted bytes out before failing, so that the temporary file really
                // holds a partial document.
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
                // Closes the real file as well; this wrapper is what the store receives, so
                // nothing else here would release it.
                inner.Dispose();
            }
            base.Dispose(disposing);
        }
    }
}
