/*
 * Drives small physics worlds step by step and checks which enter, stay and exit calls trigger
 * colliders deliver. Each test attaches its recorders before the first step, so they hold the full
 * history, and then compares the recorded strings in order. Overlaps are produced by moving a
 * kinematic body or by placing shapes on the same centre, and ended by moving away or by taking
 * one side out of the world. One step yields at most one call per pair and listener, which is why
 * the expected lists can be counted from the number of steps.
 */
using System.Numerics;
using Roadwise.Engine;
using static Roadwise.Engine.Tests.Physics.PhysicsScene;

namespace Roadwise.Engine.Tests.Physics;

public class TriggerEventTests
{
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void KinematicBoxDrivenThroughAZoneEntersStaysAndExitsOnceForEveryListener(bool zoneIsTrigger, bool bumperIsTrigger)
    {
        using var world = new World();
        var zone = Box(world, "Zone", Vector3.Zero, new Vector3(2f), trigger: zoneIsTrigger);
        var zoneEars = zone.GameObject.AddComponent<EventRecorder>();
        var car = Body(world, "Car", new Vector3(-5f, 0f, 0f), kinematic: true);
        // This recorder sits on the body's object, which has no collider of its own; it must hear
        // the same calls as the one on the child collider.
        var rootEars = car.GameObject.AddComponent<EventRecorder>();
        var bumper = Box(world, "Bumper", Vector3.Zero, Vector3.One, trigger: bumperIsTrigger, parent: car.Transform);
        var bumperEars = bumper.GameObject.AddComponent<EventRecorder>();

        // 0.3 m a step: the bumper (half 0.5) overlaps the zone (half 1) for x = -1.4 .. 1.3, ten steps.
        for (var k = 0; k <= 30; k++)
        {
            // The position is worked out from k rather than added up, so rounding does not build
            // up over the run. Overlap starts at k = 12 (x = -1.4) and ends after k = 21 (x =
            // 1.3).
            car.Transform.Position = new Vector3(-5f + 0.3f * k, 0f, 0f);
            world.Step(Step);
        }

        // The zone is told about the child collider, so the name it hears is "Bumper" and not
        // "Car".
        var expectedZone = Sequence("Bumper");
        var expectedCar = Sequence("Zone");
        Assert.Equal(expectedZone, zoneEars.Events);
        Assert.Equal(expectedCar, bumperEars.Events);
        Assert.Equal(expectedCar, rootEars.Events);

        // Ten overlapping steps give one enter and nine stays; the exit comes at k = 22, where x =
        // 1.6 exceeds the reach of 1 + 0.5.
        static List<string> Sequence(string other)
        {
            var list = new List<string> { "enter " + other };
            list.AddRange(Enumerable.Repeat("stay " + other, 9));
            list.Add("exit " + other);
            return list;
        }
    }

    public static TheoryData<string, string> Removals => new()
    {
        { "zone", "deactivate" },
        { "zone", "destroy" },
        { "zone", "disable collider" },
        { "car", "deactivate" },
        { "car", "destroy" },
        { "car", "disable collider" },
    };

    [Theory]
    [MemberData(nameof(Removals))]
    public void ASideLeavingMidOverlapEndsThePairWithOneExit(string side, string how)
    {
        using var world = new World();
        var zone = Box(world, "Zone", Vector3.Zero, new Vector3(4f), trigger: true);
        var zoneEars = zone.GameObject.AddComponent<EventRecorder>();
        var car = Body(world, "Car", Vector3.Zero, kinematic: true, boxSize: Vector3.One);
        var carEars = car.GameObject.AddComponent<EventRecorder>();
        Run(world, 3);
        // The step that reports the enter does not report a stay as well, so three steps give two
        // stays.
        Assert.Equal(new[] { "enter Zone", "stay Zone", "stay Zone" }, carEars.Events);

        var leaving = side == "zone" ? (Collider)zone : car.GetComponent<BoxCollider>()!;
        var staying = side == "zone" ? carEars : zoneEars;
        var leaver = side == "zone" ? zoneEars : carEars;
        // Counted before the removal, so the assertions below measure only what the removal and
        // the later steps add.
        var staysBefore = staying.Count("stay");
        var leaverExitsBefore = leaver.Count("exit");
        switch (how)
        {
            case "deactivate":
                leaving.GameObject.SetActive(false);
                break;
            case "destroy":
                world.Destroy(leaving.GameObject);
                break;
            default:
                leaving.Enabled = false;
                break;
        }
        // Several steps rather than one, so that an exit sent twice or a stay that goes on would
        // show.
        Run(world, 4);

        Assert.Equal(1, staying.Count("exit"));
        Assert.Equal("exit " + leaving.Name, staying.Events[^1]);
        // A destroyed object still takes part in one more step, raising the stays from 2 to 3; the
        // other two ways end the overlap without another stay.
        Assert.Equal(staysBefore + (how == "destroy" ? 1 : 0), staying.Count("stay"));
        // An object that is gone hears nothing; a collider switched off on a live object hears its exit too.
        Assert.Equal(leaverExitsBefore + (how == "disable collider" ? 1 : 0), leaver.Count("exit"));
        Assert.Equal(1, world.Physics.ColliderCount);
    }

    [Fact]
    public void AThrowingHandlerIsLoggedAndTheOthersStillHear()
    {
        using var world = new World();
        var zone = Box(world, "Zone", Vector3.Zero, new Vector3(2f), trigger: true);
        // Added ahead of the recorder on the same object, so a throw that cut delivery short would
        // leave the zone's list incomplete.
        zone.GameObject.AddComponent<Thrower>();
        var zoneEars = zone.GameObject.AddComponent<EventRecorder>();
        var car = Body(world, "Car", Vector3.Zero, kinematic: true, boxSize: Vector3.One);
        var carEars = car.GameObject.AddComponent<EventRecorder>();
        IReadOnlyList<string> logged;
        using (var log = new LogCapture())
        {
            Run(world, 2);
            // The type name keeps out errors from tests running in parallel. The result is a
            // copied list, so it can be read after the capture is disposed.
            logged = log.Messages(LogLevel.Error, nameof(Thrower));
        }

        Assert.Equal(new[] { "enter Car", "stay Car" }, zoneEars.Events);
        Assert.Equal(new[] { "enter Zone", "stay Zone" }, carEars.Events);
        // One error for the throw on enter in the first step and one for the throw on stay in the
        // second.
        Assert.Equal(2, logged.Count);
    }

    [Fact]
    public void StaticTriggersNeverPairWithStaticColliders()
    {
        using var world = new World();
        var zone = Box(world, "Zone", Vector3.Zero, new Vector3(2f), trigger: true);
        var zoneEars = zone.GameObject.AddComponent<EventRecorder>();
        // Neither this box nor the next is given a body, so all three overlap without anything
        // that can move.
        Box(world, "Wall", Vector3.Zero, Vector3.One);
        Box(world, "Other zone", Vector3.Zero, Vector3.One, trigger: true);
        Run(world, 3);
        Assert.Empty(zoneEars.Events);
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("broken zone script");

        protected internal override void OnTriggerStay(Collider other) => throw new InvalidOperationException("broken zone script");
    }
}
