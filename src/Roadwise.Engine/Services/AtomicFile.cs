namespace Roadwise.Engine;

/// <summary>
/// Whole-file writes that either replace the file completely or leave the old one untouched:
/// a crash or a full disk in the middle of a save must never leave half a progress file.
/// </summary>
internal static class AtomicFile
{
    /// <summary>
    /// One fixed name per target, next to it (a rename across folders or volumes would not be atomic).
    /// A temp left behind by a crash is simply overwritten by the next save, so they never pile up.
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
