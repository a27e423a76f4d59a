using System.Numerics;
using System.Text.Json;
using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Common.Lang;
using Roadwise.Game.Demo;
using Roadwise.Game.Level;
using Roadwise.Game.Menus;
using Roadwise.Game.Native;
using Roadwise.Game.Platform;
using Roadwise.Game.Progression;
using Roadwise.Game.Scenes;
using Roadwise.Game.Content;

namespace Roadwise.Game.Tests.Level;

/// <summary>
/// The real screens (splash, menus, the level run) over small stand-in maps and levels: a flat
/// floor for every map, and levels whose start, finish box and props a test lays out with
/// <see cref="TestLevel"/>. Every process-wide value is as a new process has it, before and after.
/// </summary>
internal sealed class LevelRun : IDisposable
{
    public const float Frame = TestGame.Frame;

    private readonly List<LevelResult> results = new();

    /// <param name="brokenScene">A scene whose builder gets half way and then finds a bad file.</param>
    /// <param name="levelsBuilt">Stand-in levels per map (a map's level list shows the rest as not built).</param>
    /// <param name="device">The device services (the desktop's language, a test's clock or address opener); null: <see cref="TestGame"/>'s Chinese desktop.</param>
    public LevelRun(TestLevel? level = null, bool realCity = false, string? brokenScene = null, int levelsBuilt = 24, Device? device = null)
    {
        TestGame = new TestGame(options: new WorldOptions { Device = device });
        Level = level ?? new TestLevel();
        var catalog = TestGame.Scenes;
        catalog.Add(SplashScene.Name, SplashScene.Build);
        catalog.Add(MainScene.Name, MainScene.Build);
        catalog.Add(VehicleSelectScene.Name, VehicleSelectScene.Build);
        catalog.Add(MapSelectScene.Name, MapSelectScene.Build);
        catalog.Add(LevelSelectScene.Name, LevelSelectScene.Build);
        catalog.Add(GameScene.Name, GameScene.Build);
        if (realCity)
        {
            TestGame.WithContent();
        }
        foreach (var map in new[] { "city", "country", "highway" })
        {
            if (!catalog.Contains(map))
            {
                catalog.Add(map, map == brokenScene ? b => Broken(b, map) : BuildFloor);
            }
        }
        foreach (var prefix in new[] { "", "C", "H" })
        {
            for (var i = 0; i < levelsBuilt; i++)
            {
                var name = prefix + "L" + i;
                if (!catalog.Contains(name))
                {
                    catalog.Add(name, name == brokenScene ? b => Broken(b, name) : b => Level.Build(b));
                }
            }
            if (!catalog.Contains(prefix + "empty"))
            {
                catalog.Add(prefix + "empty", b => Level.Build(b));
            }
        }
        // Every level of every map is built here; the real city's where it is loaded.
        var real = ContentCatalog.Current;
        ContentCatalog.Current = new ContentCatalog(
        [
            ("city", realCity ? real.Levels("city") : Enumerable.Range(0, levelsBuilt), true),
            ("country", Enumerable.Range(0, Math.Min(levelsBuilt, 24)), true),
            ("highway", Enumerable.Range(0, Math.Min(levelsBuilt, 12)), true),
        ]);
        World.SceneLoaded += (scene, _) =>
        {
            if (scene.Name == GameScene.Name)
            {
                Game.LevelEnded += results.Add;
            }
        };
    }

    /// <summary>The test world underneath.</summary>
    public TestGame TestGame { get; }

    public TestLevel Level { get; }

    public World World => TestGame.World;

    public PrefsStore Prefs => TestGame.Prefs;

    public GameController Game => World.FindObjectOfType<GameController>(includeInactive: true) ?? throw new InvalidOperationException("no run");

    public ScoreController Score => Game.GetComponent<ScoreController>()!;

    public UIEventMessage EventLine => Game.GetComponent<UIEventMessage>()!;

    public UIController Hud => World.FindObjectOfType<UIController>()!;

    public VehicleController Car => Game.vehicle ?? throw new InvalidOperationException("no car yet");

    public PlayerController Player => Car.GetComponent<PlayerController>()!;

    public IReadOnlyList<LevelResult> Results => results;

    public string ActiveScene => World.Scenes.ActiveScene.Name;

    /// <summary>Opens "game" for the selections and steps until the start panel shows.</summary>
    public LevelRun Start(int map = 0, int level = 0, MainMenuController.GameMode mode = MainMenuController.GameMode.CAREER, int vehicle = 0)
    {
        MapSelector.SELECTED_MAP = map;
        LevelSelector.SELECTED_LEVEL_INDEX = level;
        MainMenuController.GAME_MODE = mode;
        VehicleSelection.SELECTED_VEHICLE_INDEX = vehicle;
        World.Scenes.LoadAsync(GameScene.Name);
        WaitForStartPanel();
        return this;
    }

    public void WaitForStartPanel()
    {
        if (!RunUntil(() => World.FindObjectOfType<GameController>() is { panelStart.ActiveSelf: true }, 30))
        {
            throw new InvalidOperationException("the start panel never showed");
        }
    }

    /// <summary>Sets off: the start panel's go button, pressed like a player would.</summary>
    public LevelRun Go()
    {
        Click("btnStartGo");
        return this;
    }

    public void Frames(int count) => TestGame.Frames(count);

    public void Seconds(float seconds) => TestGame.Seconds(seconds);

    public bool RunUntil(Func<bool> condition, float maxSeconds) => TestGame.RunUntil(condition, maxSeconds);

    /// <summary>A pointer press and release on the middle of the named, visible widget.</summary>
    public void Click(string name) => TestGame.Click(name);

    public bool Shown(GameObject? panel) => panel is { ActiveInHierarchy: true };

    /// <summary>The notice on screen now, or null when none shows.</summary>
    public string? Notice => World.FindObjectOfType<UIMessageController>() is { text: { } text } ? text.Text : null;

    /// <summary>The widget the keys work on now.</summary>
    public string? Focused => World.Ui.Selected?.Name;

    /// <summary>A key pressed and let go between two frames, then a frame without it.</summary>
    public void Press(Key key)
    {
        World.Input.TapKey(key);
        Frames(2);
    }

    /// <summary>A gamepad button held for a frame.</summary>
    public void Press(GamepadButton button)
    {
        World.Input.SetButton(button, true);
        World.Step(Frame);
        World.Input.SetButton(button, false);
        World.Step(Frame);
    }

    /// <summary>From the main menu to the city's level list with the mouse: Career, the first car, OK, the city.</summary>
    public void ToLevelList()
    {
        Click("btnCareer");
        WaitForScreen(VehicleSelectScene.Name);
        Click("btnNext");
        Click("btnOK");
        WaitForScreen(MapSelectScene.Name);
        Click("btnMap0");
        WaitForScreen(LevelSelectScene.Name);
    }

    /// <summary>Steps until the named screen is the one shown and has taken the keys.</summary>
    public void WaitForScreen(string name, float seconds = 5f)
    {
        if (!RunUntil(() => ActiveScene == name && !World.Scenes.IsLoading, seconds))
        {
            throw new InvalidOperationException($"'{name}' never opened; the screen is '{ActiveScene}'");
        }
        Frames(2);
    }

    /// <summary>The value under the key in the saved file, null when the file or the key is absent.</summary>
    public int? OnDisk(string key) => TestGame.OnDisk(key);

    /// <summary>The lines of every charged event the run shows from now on.</summary>
    public List<string> ChargedLines()
    {
        var charged = new List<string>();
        Score.Consumed += e =>
        {
            if (e.xp < 0)
            {
                charged.Add(e.message);
            }
        };
        return charged;
    }

    /// <summary>Pushes an event the way a rule detector does, through the car's monitor.</summary>
    public void Push(int xp, string message) => Player.score!.events.Push(ScoreController.Event.Create(xp, message));

    public void Dispose() => TestGame.Dispose();

    /// <summary>What a reader says of a bad file, as the builder of <paramref name="scene"/> would throw it.</summary>
    public static string Problem(string scene) => $"content/levels/city/{scene}.json: route[0].intersection 'zz' is not on the map";

    private void Broken(SceneBuilder b, string scene)
    {
        Level.Build(b);
        throw new InvalidDataException(Problem(scene));
    }

    private static void BuildFloor(SceneBuilder b)
    {
        var floor = b.Create("Floor");
        floor.Tag = "ground";
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(1000f, 1f, 1000f);
    }
}

/// <summary>
/// A straight test level along +z: "Start" at the origin facing +z, the finish box ahead and
/// whatever props a test asks for.
/// </summary>
internal sealed class TestLevel
{
    /// <summary>Centre of the finish box along z; null for a level without one.</summary>
    public float? FinishZ { get; init; } = 30f;

    /// <summary>Length of the finish box along z.</summary>
    public float FinishLength { get; init; } = 6f;

    /// <summary>Solid boxes in the lane: their z and tag.</summary>
    public (float Z, string Tag)[] Blocks { get; init; } = [];

    /// <summary>A pedestrian's trigger in the lane at this z.</summary>
    public float? PedestrianZ { get; init; }

    /// <summary>A detector stand-in at this z: the car passing it pushes <see cref="RewardXp"/>.</summary>
    public float? RewardZ { get; init; }

    public int RewardXp { get; init; } = 40;

    /// <summary>Anything else the level holds, built last (traffic, say).</summary>
    public Action<SceneBuilder>? Extra { get; init; }

    public void Build(SceneBuilder b)
    {
        b.Create("LevelController").AddComponent<LevelController>();
        b.Create("Start");
        if (FinishZ is { } z)
        {
            var finish = b.Create("Finish");
            finish.Transform.Position = new Vector3(0f, 1f, z);
            var box = finish.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(3f, 2f, FinishLength);
            var area = finish.AddComponent<LevelFinish>();
            area.colliderStart = Marker(b, finish, -FinishLength / 4f);
            area.colliderEnd = Marker(b, finish, FinishLength / 4f);
        }
        foreach (var (blockZ, tag) in Blocks)
        {
            var block = b.Create("Block");
            block.Tag = tag;
            block.Transform.Position = new Vector3(0f, 1f, blockZ);
            block.AddComponent<BoxCollider>().Size = new Vector3(4f, 2f, 1f);
        }
        if (PedestrianZ is { } pz)
        {
            var pedestrian = b.Create("Pedestrian");
            pedestrian.Tag = "pedestrian";
            pedestrian.Transform.Position = new Vector3(0f, 0.9f, pz);
            var body = pedestrian.AddComponent<BoxCollider>();
            body.IsTrigger = true;
            body.Size = new Vector3(0.6f, 1.8f, 0.6f);
        }
        if (RewardZ is { } rz)
        {
            var gate = b.Create("RewardGate");
            gate.Transform.Position = new Vector3(0f, 1f, rz);
            var trigger = gate.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            trigger.Size = new Vector3(6f, 2f, 1f);
            gate.AddComponent(new RewardGate { xp = RewardXp });
        }
        Extra?.Invoke(b);
    }

    private static FinishCollider Marker(SceneBuilder b, GameObject finish, float z)
    {
        var marker = b.Create("FinishMarker", finish);
        marker.Transform.LocalPosition = new Vector3(0f, 0f, z);
        var box = marker.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(3f, 2f, 3f);
        return marker.AddComponent<FinishCollider>();
    }
}

/// <summary>Stands in for a rule detector: the first time the car touches it, it pushes one event.</summary>
internal sealed class RewardGate : Behaviour
{
    public int xp;

    private bool pushed;

    protected override void OnTriggerEnter(Collider other)
    {
        if (pushed || other.GetComponentInParent<PlayerController>() is not { score: { } score })
        {
            return;
        }
        pushed = true;
        var sign = xp < 0 ? "-" : "+";
        score.events.Push(ScoreController.Event.Create(xp, sign + Math.Abs(xp) + " XP " + Localizator.Instance.GetString(LANG.Key.BLINKER_USAGE) + "!"));
    }
}
