namespace Roadwise.Desktop;

/// <summary>Saves the frame being drawn, read back before it is presented.</summary>
internal static class Screenshot
{
    /// <summary>False, with the reason in the log, when the picture could not be written.</summary>
    public static bool Save(string path)
    {
        // Everything queued must reach the frame buffer before it is read.
        Rlgl.DrawRenderBatchActive();
        string full;
        try
        {
            full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.Error("window", $"could not write the screenshot {path}: {IoErrors.Describe(ex) ?? ex.Message}");
            return false;
        }
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full))
            {
                EngineLog.Error("window", $"could not write the screenshot {full}");
                return false;
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        EngineLog.Info("window", $"screenshot saved to {full}");
        return true;
    }
}
