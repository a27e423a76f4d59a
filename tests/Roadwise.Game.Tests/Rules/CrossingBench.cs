using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Level;
using Roadwise.Game.Rules;
using Roadwise.Game.Tests.Level;

namespace Roadwise.Game.Tests.Rules;

/// <summary>
/// The detector's arithmetic on its own: a fresh world with one intersection (every approach may
/// cross), a score that keeps whatever is pushed, and a stand-in car, a kinematic box with the
/// detector, put wherever a case needs it in the intersection's own frame.
/// </summary>
internal sealed class CrossingBench : IDisposable
{
    public const float Step = 1f / 50f;

    /// <summary>Half the trigger box; the box is 12 m square.</summary>
    public const float Half = 6f;

    private readonly Rigidbody body;

    public CrossingBench(float yawDegrees, Intersection.Direction instruction)
    {
        TestGame = new TestGame(Step);
        Score = new GameObject(World, "game").AddComponent<ScoreController>();
        Intersection = IntersectionBuilder.Create(World, "Crossing", new Vector3(25f, 0f, -14f), yawDegrees, new Vector3(2f * Half, 4f, 2f * Half), mayCross: [true, true, true, true]);
        Intersection.GameObject.AddComponent(new Instruction { direction = instruction });

        var car = new GameObject(World, "Car") { Tag = PlayerController.TAG };
        body = car.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var shell = new GameObject(World, "Body");
        shell.Transform.SetParent(car.Transform, false);
        shell.Transform.LocalPosition = new Vector3(0f, 0.7f, 0f);
        shell.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.4f, 4.2f);
        car.AddComponent<PlayerController>();
        car.AddComponent<IntersectionDetector>();
        PlaceAt(new Vector3(40f, 0f, 40f));
    }

    public TestGame TestGame { get; }

    public World World => TestGame.World;

    public ScoreController Score { get; }

    public Intersection Intersection { get; }

    /// <summary>Just inside the box on a gate's side.</summary>
    public static Vector3 Inside(Intersection.Gate gate) => Side(gate) * (Half - 1f);

    /// <summary>Clear of the box on a gate's side.</summary>
    public static Vector3 Outside(Intersection.Gate gate) => Side(gate) * (Half + 4f);

    /// <summary>Puts the car at a point of the intersection's frame and runs one physics step there.</summary>
    public void PlaceAt(Vector3 local)
    {
        body.Position = Intersection.Transform.TransformPoint(local);
        World.Step(Step);
    }

    /// <summary>In through one side, across the middle, out through another.</summary>
    public void Pass(Intersection.Gate enter, Intersection.Gate exit)
    {
        PlaceAt(Outside(enter));
        PlaceAt(Inside(enter));
        PlaceAt(Vector3.Zero);
        PlaceAt(Inside(exit));
        PlaceAt(Outside(exit));
    }

    /// <summary>The pushed events' lines, oldest first.</summary>
    public string[] Pushed()
    {
        var lines = new List<string>();
        foreach (var e in Score.events)
        {
            lines.Insert(0, e.message);
        }
        return [.. lines];
    }

    public void Dispose() => TestGame.Dispose();

    private static Vector3 Side(Intersection.Gate gate) => gate switch
    {
        Intersection.Gate.GATE0 => -Vector3.UnitZ,
        Intersection.Gate.GATE1 => -Vector3.UnitX,
        Intersection.Gate.GATE2 => Vector3.UnitZ,
        _ => Vector3.UnitX,
    };
}
