using System.Text.Json;
using Roadwise.Engine;
using Roadwise.Game.Common.Lang;
using Roadwise.Game.Menus;

namespace Roadwise.Game.Tests.Progression;

/// <summary>
/// A new world with its own data folder, and the process-wide values as a new process has them;
/// the folder goes when the test ends.
/// </summary>
internal sealed class FreshWorld : IDisposable
{
    public FreshWorld()
    {
        ResetProcessState();
        World = new World();
    }

    public World World { get; }

    public PrefsStore Prefs => World.Prefs;

    /// <summary>What the next run of the game would read: the same file, loaded fresh.</summary>
    public PrefsStore Reopen() => new(Prefs.FilePath);

    /// <summary>The value under the key in the file on disk, null when the file or the key is absent.</summary>
    public int? OnDisk(string key)
    {
        if (!File.Exists(Prefs.FilePath))
        {
            return null;
        }
        using var document = JsonDocument.Parse(File.ReadAllBytes(Prefs.FilePath));
        return document.RootElement.TryGetProperty(key, out var value) ? value.GetInt32() : null;
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            World.Step(1 / 60f);
        }
    }

    public void Dispose()
    {
        World.Dispose();
        ResetProcessState();
        if (Directory.Exists(World.DataDirectory))
        {
            Directory.Delete(World.DataDirectory, recursive: true);
        }
    }

    private static void ResetProcessState()
    {
        Localizator.Reset();
        MusicController.Reset();
    }
}
