using System.Text.Json;
using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Content;
using Roadwise.Game.Scenes;

namespace Roadwise.Game.Tests;

/// <summary>
/// One game world for a test, as a new process of the game has it: every process-wide value back
/// at its start (<see cref="GameState.ResetAll"/>), a world with a data folder of its own and the
/// progress store connected, stepped by the engine's <see cref="HeadlessHost"/> with a fixed
/// frame. Disposing ends the world, resets the values again and removes the folder. A test that
/// uses it belongs to the <see cref="GameStateCollection"/>, as the values are the process's.
/// </summary>
public sealed class TestGame : IDisposable
{
    public const float Frame = 1f / 60f;

    public TestGame(float frame = Frame, WorldOptions? options = null)
    {
        GameState.ResetAll();
        options ??= new WorldOptions();
        // Whatever machine runs the tests, the game meets a Chinese desktop unless a test says
        // otherwise: its first start takes the fallback table the tests' texts are written in.
        options.Device ??= Desktop("zh_CN.UTF-8");
        World = new World(options);
        GameStores.Install();
        Host = new HeadlessHost(World, frame);
    }

    /// <summary>Device services on a desktop whose locale is <paramref name="locale"/> (LANG), with nothing else set.</summary>
    public static Device Desktop(string? locale) => new(name => name == "LANG" ? locale : null);

    public World World { get; }

    public HeadlessHost Host { get; }

    public PrefsStore Prefs => World.Prefs;

    /// <summary>The scene list the world loads from; a test adds its own scenes to it.</summary>
    public SceneCatalog Scenes => World.Scenes.Catalog;

    public string ActiveScene => World.Scenes.ActiveScene.Name;

    /// <summary>Adds the content folder's scenes (maps, levels, free-ride scenes) to the scene list, as the game does.</summary>
    public TestGame WithContent()
    {
        ContentScenes.Register(Scenes, ContentCatalog.Current);
        return this;
    }

    /// <summary>
    /// Loads the scenes on top of each other and steps until all are built and have had their
    /// first frames (Start, a first Update); a scene that fails fails the test.
    /// </summary>
    public TestGame LoadAll(params string[] scenes)
    {
        var loads = scenes.Select(s => World.Scenes.LoadAsync(s, SceneLoadMode.Additive)).ToList();
        if (!RunUntil(() => loads.All(l => l.IsDone), 1f))
        {
            throw new InvalidOperationException("the scenes did not load: " + string.Join(", ", loads.Where(l => !l.IsDone).Select(l => l.SceneName)));
        }
        foreach (var load in loads)
        {
            Assert.True(load.Succeeded, $"{load.SceneName}: {load.Error}");
        }
        Frames(2);
        return this;
    }

    public void Frames(int count) => Host.Run(count);

    /// <summary>Steps this much game time (at least; whole frames) at the current time scale.</summary>
    public void Seconds(float seconds) => Host.RunSeconds(seconds);

    /// <summary>Steps until the condition holds after a frame; false when it did not within <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds) =>
        Host.RunUntil(condition, (int)MathF.Ceiling(maxSeconds / Host.FrameTime));

    /// <summary>A pointer press and release on the middle of the named, visible widget, a frame each.</summary>
    public void Click(string name)
    {
        var target = World.Find(name) ?? throw new InvalidOperationException($"no visible '{name}' to click");
        var point = RectTransform.Of(target).ScreenRect.Center;
        World.Input.SetPointer(0, point, true);
        Frames(1);
        World.Input.SetPointer(0, point, false);
        Frames(1);
    }

    /// <summary>The value under the key in the saved file, null when the file or the key is absent.</summary>
    public int? OnDisk(string key)
    {
        if (!File.Exists(Prefs.FilePath))
        {
            return null;
        }
        using var document = JsonDocument.Parse(File.ReadAllBytes(Prefs.FilePath));
        return document.RootElement.TryGetProperty(key, out var value) ? value.GetInt32() : null;
    }

    /// <summary>What the next run of the game would read: the same file, loaded fresh.</summary>
    public PrefsStore Reopen() => new(Prefs.FilePath);

    public void Dispose()
    {
        World.Dispose();
        GameState.ResetAll();
        if (Directory.Exists(World.DataDirectory))
        {
            Directory.Delete(World.DataDirectory, recursive: true);
        }
    }
}
