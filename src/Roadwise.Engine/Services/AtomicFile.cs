using System.Runtime.InteropServices;

namespace Roadwise.Engine;

/// <summary>
/// Whole-file writes that either replace the file completely or leave the old one untouched:
/// a crash or a full disk in the middle of a save must never leave half a progress file.
/// </summary>
internal static class AtomicFile
{
    /// <summary>
    /// One fixed name per target, next to it (a rename across folders or volumes would not be atomic).
    /// A temp left behind by a crash is overwritten by the next save, so they never pile up.
    /// </summary>
    internal static string TempPathFor(string path) => path + ".tmp";

    internal static Stream OpenTemp(string tempPath) =>
        new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None);

    /// <summary>Writes <paramref name="data"/> to <paramref name="path"/>; throws what the file system throws, after removing the temp.</summary>
    internal static void Write(string path, ReadOnlySpan<byte> data, Func<string, Stream>? openTemp = null)
    {
        var temp = TempPathFor(path);
        try
        {
            using (var stream = (openTemp ?? OpenTemp)(temp))
            {
                stream.Write(data);
                if (stream is FileStream file)
                {
                    // Without this the rename can reach the disk before the data does.
                    file.Flush(flushToDisk: true);
                }
                else
                {
                    stream.Flush();
                }
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        // The rename lives in the folder: until the folder is on the disk too, a power cut can bring
        // back the old file (or none) even though the save returned.
        FlushFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    /// <summary>
    /// fsync of the folder on Linux and macOS. Windows journals the rename itself and gives no plain
    /// way to flush a folder. A failure here is logged, not thrown: the file is already in place.
    /// </summary>
    internal static void FlushFolder(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return;
        }
        var fd = Native.open(folder, 0 /* O_RDONLY, which a folder allows */);
        if (fd < 0)
        {
            EngineLog.Warning("files", $"could not open {folder} to flush it: errno {Marshal.GetLastPInvokeError()}");
            return;
        }
        try
        {
            if (Native.fsync(fd) != 0)
            {
                EngineLog.Warning("files", $"could not flush {folder}: errno {Marshal.GetLastPInvokeError()}");
            }
        }
        finally
        {
            _ = Native.close(fd);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning("files", $"could not remove temporary file {path}: {ex.Message}");
        }
    }
}

internal static partial class Native
{
    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    internal static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    internal static partial int fsync(int fd);

    [LibraryImport("libc", SetLastError = true)]
    internal static partial int close(int fd);
}
