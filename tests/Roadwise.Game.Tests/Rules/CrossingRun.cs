using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Common.Lang;
using Roadwise.Game.Level;
using Roadwise.Game.Menus;
using Roadwise.Game.Platform;
using Roadwise.Game.Rules;
using Roadwise.Game.Scenes;
using Roadwise.Game.Tests.Level;

namespace Roadwise.Game.Tests.Rules;

/// <summary>One intersection of a test level: its trigger box, lights or fixed may-cross flags, and an instruction for the car coming from -z.</summary>
internal sealed record Crossing(Vector3 Centre, Vector3 Size)
{
    public float Yaw { get; init; }

    public bool Lights { get; init; }

    public bool[] MayCross { get; init; } = [true, true, true, true];

    public Intersection.Direction? Instruction { get; init; }
}

/// <summary>
/// A flat test level with intersections: "Start" at the origin facing +z, the crossings, and
/// optionally a finish box and a stop-sign stand-in on the way.
/// </summary>
internal sealed class CrossingLevel
{
    public Crossing[] Crossings { get; init; } = [];

    /// <summary>Centre of a 6 m square finish box on the road.</summary>
    public Vector3? Finish { get; init; }

    /// <summary>Where along z a stand-in for a stop sign rewards the car with +100 as it passes.</summary>
    public float? StopZ { get; init; }

    public void Build(SceneBuilder b)
    {
        var world = b.World;
        b.Create("LevelController").AddComponent<LevelController>();
        b.Create("Start");
        SemaphoreMaterialsHolder? materials = null;
        for (var i = 0; i < Crossings.Length; i++)
        {
            var c = Crossings[i];
            var intersection = IntersectionBuilder.Create(world, "Crossing" + i, c.Centre, c.Yaw, c.Size, mayCross: c.Lights ? null : c.MayCross);
            if (c.Lights)
            {
                materials ??= b.Create("SemaphoreMaterials").AddComponent<SemaphoreMaterialsHolder>();
                IntersectionBuilder.AddLights(intersection.GameObject, materials);
            }
            if (c.Instruction is { } turn)
            {
                intersection.GameObject.AddComponent(new Instruction { direction = turn, gate = Intersection.Gate.GATE0 });
                // Its gates are found when the intersection wakes, after the scene is built: by name here.
                var approach = intersection.Transform.Find("Gate0")!.GameObject;
                var marker = InstructionMarkerBuilder.Create(world, "Marker", new Vector3(0f, 0f, -8f), 0f, approach);
                approach.AddComponent(new IntersectionGate { instructionMarker = marker });
            }
        }
        if (Finish is { } f)
        {
            var finish = b.Create("Finish");
            finish.Transform.Position = f + new Vector3(0f, 1f, 0f);
            var box = finish.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(6f, 2f, 6f);
            finish.AddComponent<LevelFinish>();
        }
        if (StopZ is { } z)
        {
            var stop = b.Create("StopZone");
            stop.Transform.Position = new Vector3(0f, 1f, z);
            var zone = stop.AddComponent<BoxCollider>();
            zone.IsTrigger = true;
            zone.Size = new Vector3(6f, 2f, 1f);
            stop.AddComponent<StopSignStandIn>();
        }
    }
}

/// <summary>
/// The real "game" screen over a <see cref="CrossingLevel"/>: the run is started, the seat belt
/// fastened and the car driven through the player's inputs; every event the score shows is kept.
/// </summary>
internal sealed class CrossingRun : IDisposable
{
    public CrossingRun(CrossingLevel level)
    {
        Run = new LevelRun(new TestLevel { FinishZ = null });
        var catalog = new SceneCatalog();
        catalog.Add(MainScene.Name, MainScene.Build);
        catalog.Add(GameScene.Name, GameScene.Build);
        foreach (var map in new[] { "city", "country", "highway" })
        {
            catalog.Add(map, BuildFloor);
        }
        foreach (var prefix in new[] { "", "C", "H" })
        {
            for (var i = 0; i < 24; i++)
            {
                catalog.Add(prefix + "L" + i, level.Build);
            }
            catalog.Add(prefix + "empty", level.Build);
        }
        Run.World.Scenes.Catalog = catalog;
    }

    public LevelRun Run { get; }

    public World World => Run.World;

    public VehicleController Car => Run.Car;

    public Vector3 Position => Car.Transform.Position;

    /// <summary>Lines of the consumed events, in the order the player saw them.</summary>
    public List<string> Shown { get; } = new();

    public Intersection Crossing(int i) => World.Find("Crossing" + i)!.GetComponent<Intersection>()!;

    /// <summary>Opens the level, sets off and fastens the belt, as a careful player does.</summary>
    public CrossingRun Start(MainMenuController.GameMode mode = MainMenuController.GameMode.CAREER)
    {
        Run.Start(mode: mode);
        // The car templates do not carry the detector yet; the level run gives it to the car here.
        if (Car.GetComponent<IntersectionDetector>() is null)
        {
            Car.GameObject.AddComponent<IntersectionDetector>();
        }
        Run.Score.Consumed += e => Shown.Add(e.message);
        Run.Go();
        if (mode != MainMenuController.GameMode.FREE_RIDE)
        {
            Run.Click("SeatBelt");
        }
        return this;
    }

    /// <summary>Drives with the path driver until the condition holds; false when it never did.</summary>
    public bool Drive(PathDriver driver, Func<bool> until, float maxSeconds)
    {
        var frames = (int)(maxSeconds / LevelRun.Frame);
        for (var i = 0; i < frames; i++)
        {
            Car.ScriptedInput = driver.Steer(Car);
            World.Step(LevelRun.Frame);
            if (until())
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Holds the pedals as given until the condition holds.</summary>
    public bool Hold(DriverInput input, Func<bool> until, float maxSeconds)
    {
        Car.ScriptedInput = input;
        return Run.RunUntil(until, maxSeconds);
    }

    /// <summary>A HUD toggle or button, pressed with the pointer.</summary>
    public void Press(string name) => Run.Click(name);

    /// <summary>Stopped with nothing left to show: every event pushed so far has been on the line.</summary>
    public bool AllShown() => Car.speedKmh < 0.5f && Run.Score.events.Count == 0 && Run.EventLine.state == UIEventMessage.State.STOPPED;

    public void Dispose() => Run.Dispose();

    /// <summary>An event line as a rule detector writes it.</summary>
    public static string Line(int xp, LANG.Key text) => (xp < 0 ? "-" : "+") + Math.Abs(xp) + " XP " + Localizator.Instance.GetString(text) + "!";

    private static void BuildFloor(SceneBuilder b)
    {
        var floor = b.Create("Floor");
        floor.Tag = "ground";
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(1000f, 1f, 1000f);
    }
}

/// <summary>Stands in for a stop sign the car stopped at: the first time the car touches it, +100 goes through the car's score.</summary>
internal sealed class StopSignStandIn : Behaviour
{
    private bool pushed;

    protected override void OnTriggerEnter(Collider other)
    {
        if (pushed || other.GetComponentInParent<PlayerController>() is not { score: { } score })
        {
            return;
        }
        pushed = true;
        score.events.Push(ScoreController.Event.Create(100, "+100 XP " + Localizator.Instance.GetString(LANG.Key.STOP_ON_SIGN) + "!"));
    }
}
