using System.Collections.Concurrent;
using System.Diagnostics;
using Roadwise.Engine;
using Roadwise.Game.Native;
using Roadwise.Game.Tests.Level;
using Roadwise.Game.WebConfig;
using Roadwise.Server.Tests;

namespace Roadwise.Game.Tests.WebConfig;

/// <summary>
/// The game's screens pointed at a web server: the real one on a free port, a misbehaving one, or
/// none. The device's clock and address opener are the test's; everything the engine log writes is
/// kept. Network answers arrive in real time, so <see cref="Settle"/> steps frames until they have.
/// </summary>
internal sealed class WebRun : IAsyncDisposable
{
    /// <summary>A screen with only what the breaks need: an object "game" that counts its callbacks, and the ad services.</summary>
    public const string BreaksScene = "breaks";

    private readonly ConcurrentQueue<string> log = new();
    private DateTime now = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    private WebRun(string? address)
    {
        var device = new Device(launcher: start =>
        {
            Opened.Add(start.ArgumentList[0]);
            return true;
        });
        Run = new LevelRun(device: device);
        Run.World.Device.Clock = () => now;
        Run.World.Scenes.Catalog.Add(BreaksScene, b =>
        {
            b.Create("game").AddComponent<CallbackCounter>();
            AdServices.Place(b);
        });
        AppSettings.WEB_SERVER_URL = address;
        EngineLog.Written += OnLog;
    }

    public LevelRun Run { get; }

    public World World => Run.World;

    public TestContent? Server { get; private set; }

    /// <summary>Addresses the game asked the platform to open.</summary>
    public List<string> Opened { get; } = new();

    public static async Task<WebRun> WithServerAsync(string document, params string[] pictures)
    {
        var server = await new TestContent(document, pictures).StartAsync();
        return new WebRun(server.Address) { Server = server };
    }

    public static WebRun At(string? address) => new(address);

    /// <summary>Moves the device's UTC clock on (the ad interval runs on it, not on game time).</summary>
    public void Wait(double seconds) => now = now.AddSeconds(seconds);

    public IEnumerable<string> Log => log;

    public bool Logged(string text) => log.Any(line => line.Contains(text, StringComparison.Ordinal));

    /// <summary>Opens a screen and steps until it is the active one.</summary>
    public void Open(string scene)
    {
        World.Scenes.LoadAsync(scene);
        if (!Settle(() => World.Scenes.ActiveScene.Name == scene))
        {
            throw new InvalidOperationException($"screen '{scene}' never opened");
        }
    }

    /// <summary>Steps 1/60 s frames, giving the network a moment between them, until the condition holds or 10 real seconds pass.</summary>
    public bool Settle(Func<bool> condition, double realSeconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < realSeconds)
        {
            Run.Frames(1);
            if (condition())
            {
                return true;
            }
            Thread.Sleep(1);
        }
        return false;
    }

    /// <summary>Steps until the configuration fetch and the picture downloads it started have all ended.</summary>
    public bool SettleFetch() => Settle(() => WebConfigurator.instance is { Busy: false });

    public CallbackCounter Callbacks => World.Find("game")!.GetComponent<CallbackCounter>()!;

    public bool Showing(string name) => World.Find(name) is not null;

    public async ValueTask DisposeAsync()
    {
        EngineLog.Written -= OnLog;
        Run.Dispose();
        if (Server is not null)
        {
            await Server.DisposeAsync();
        }
    }

    private void OnLog(LogLevel level, string tag, string message) => log.Enqueue(message);
}

/// <summary>Counts the ad-break callbacks its object "game" receives.</summary>
internal sealed class CallbackCounter : Behaviour
{
    public readonly Dictionary<string, int> Received = new();

    public int Total => Received.Values.Sum();

    public int Of(string name) => Received.GetValueOrDefault(name);

    private void OnMenuBreakCallback() => Count(nameof(OnMenuBreakCallback));

    private void OnGameEnterCallback() => Count(nameof(OnGameEnterCallback));

    private void OnGameBreakCallback() => Count(nameof(OnGameBreakCallback));

    private void OnGameExitCallback() => Count(nameof(OnGameExitCallback));

    private void OnMenuExitCallback() => Count(nameof(OnMenuExitCallback));

    private void Count(string name) => Received[name] = Of(name) + 1;
}
