/*
 * These tests run DataDirectory against real folders: temporary ones for the normal path, and
 * files, system paths or an immutable folder for the refusals. Prepare must return a folder with a
 * logs folder inside or throw a DataDirectoryException whose message tells which step failed.
 * AttachLog builds on a prepared folder, and TryLock gives one holder at a time a disposable claim
 * on it.
 */
using Roadwise.Tests;

namespace Roadwise.Engine.Tests;

public sealed class DataDirectoryTests
{
    [Fact]
    public void Prepare_creates_the_folders_and_AttachLog_writes_to_logs_roadwise_log()
    {
        using var dir = new TempDir();
        var dataDir = DataDirectory.Prepare(Path.Combine(dir.Path, "nested", "Roadwise"));

        Assert.True(Directory.Exists(Path.Combine(dataDir, "logs")));
        // Only logs may remain, so a file left over from testing whether the folder is writable
        // would fail here.
        Assert.Equal(["logs"], Directory.GetFileSystemEntries(dataDir).Select(Path.GetFileName));

        // The log is static and other tests may write to it, so a unique marker identifies this
        // test's line.
        var marker = "attached " + Guid.NewGuid().ToString("N");
        var logPath = DataDirectory.AttachLog(dataDir);
        try
        {
            EngineLog.Warning("test", marker);
        }
        finally
        {
            // The file is detached before it is read below, and also when the write throws, so
            // that later messages do not go to a deleted folder.
            EngineLog.DetachFile();
        }

        Assert.Equal(Path.Combine(dataDir, "logs", "roadwise.log"), logPath);
        Assert.Contains(marker, File.ReadAllText(logPath));
    }

    [Theory]
    [InlineData("a file", "is a file, not a folder")]
    [InlineData("/dev/null", "/dev/null is a file, not a folder")]
    [InlineData("under a file", "cannot create the folder")]
    [InlineData("/proc/self/roadwise", "cannot create the folder /proc/self/roadwise")]
    [InlineData("/proc/self", "cannot create the folder /proc/self/logs")]
    public void Prepare_refuses_a_place_that_is_no_usable_folder(string place, string message)
    {
        using var dir = new TempDir();
        var path = place switch
        {
            "a file" => dir.File("data"),
            "under a file" => Path.Combine(dir.File("data"), "Roadwise"),
            _ => place,
        };
        if (place is "a file" or "under a file")
        {
            File.WriteAllText(dir.File("data"), "");
        }

        var refused = Assert.Throws<DataDirectoryException>(() => DataDirectory.Prepare(path));

        Assert.Contains(message, refused.Message);
    }

    [ImmutableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Prepare_refuses_a_folder_it_cannot_write_in(bool withLogs)
    {
        using var dir = new TempDir();
        // An existing logs folder takes Prepare past creation, so the refusal must come from its
        // write check. Without one, creating logs already fails. The folder has to be made before
        // the directory is locked.
        if (withLogs)
        {
            Directory.CreateDirectory(dir.File("logs"));
        }
        // Using declarations are disposed in reverse order, so the lock is lifted before TempDir
        // cleans up.
        using var locked = FileTricks.Immutable(dir.Path);

        var refused = Assert.Throws<DataDirectoryException>(() => DataDirectory.Prepare(dir.Path));

        Assert.Contains(withLogs ? $"cannot write in {dir.Path}" : "cannot create the folder", refused.Message);
    }

    [Fact]
    public void Only_one_holder_of_a_folder_at_a_time()
    {
        using var dir = new TempDir();
        var first = DataDirectory.TryLock(dir.Path);
        Assert.NotNull(first);

        // A held folder gives null instead of an exception, even when the same process asks again.
        // Disposing the first claim is enough to free it.
        Assert.Null(DataDirectory.TryLock(dir.Path));

        first.Dispose();
        using var second = DataDirectory.TryLock(dir.Path);
        Assert.NotNull(second);
    }
}
