namespace Roadwise.Desktop;

/// <summary>Saves the frame being drawn, read back before it is presented.</summary>
internal static class Screenshot
{
    public static void Save(string path)
    {
        // Everything queued must reach the frame buffer before it is read.
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full))
            {
                EngineLog.Error("window", $"could not write the screenshot {full}");
                return;
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        EngineLog.Info("window", $"screenshot saved to {full}");
    }
}
