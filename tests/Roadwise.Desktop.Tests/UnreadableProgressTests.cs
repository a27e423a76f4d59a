using Roadwise.Tests;

namespace Roadwise.Desktop.Tests;

/// <summary>The game run as a player who may not read the progress file found in the data folder.</summary>
public sealed class UnreadableProgressTests : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), $"roadwise-nobody-{Guid.NewGuid():N}");

    public void Dispose() => Directory.Delete(_home, recursive: true);

    [UnprivilegedFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_progress_file_that_cannot_be_read_is_kept_and_the_run_saves_nothing()
    {
        var dataDir = Path.Combine(_home, "data");
        Directory.CreateDirectory(dataDir);
        var prefs = Path.Combine(dataDir, "prefs.json");
        File.WriteAllText(prefs, "{\"xp_level\": 77}");
        // The player may write in the folder (so a save could replace the file), but the file in it
        // is root's and closed to everyone else.
        File.SetUnixFileMode(prefs, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        foreach (var path in new[] { _home, dataDir })
        {
            File.SetUnixFileMode(path, (UnixFileMode)0b111_111_111);
        }

        using var game = GameProcess.Start(null, Unprivileged.Wrapper(_home),
            "--data-dir", dataDir, "--headless", "--map", "city", "--level", "2", "--autopilot", "--exit-after-result", "--pref", "prefs_lang=11");
        var code = game.WaitForExit(TimeSpan.FromSeconds(60));

        Assert.Equal("{\"xp_level\": 77}", File.ReadAllText(prefs));
        Assert.True(code == 1, game.Output);
        Assert.Contains("\"saved\":false", game.Output);
        Assert.Contains("notice: PROGRESS IS NOT SAVED THIS RUN: THE PROGRESS FILE CANNOT BE READ, ACCESS IS DENIED (prefs.json)", game.Output);
    }
}
