/*
 * Runs whole physics scenes and checks how bodies come to rest, which events they raise and how
 * they answer to forces, layers and teleports. Each test builds its own world with the
 * PhysicsScene helpers, adds EventRecorder where events matter, steps the world and then reads
 * transforms, velocities and the recorded names. Floors are 1 m thick and centred at y -0.5, so
 * their top is y 0 and a unit crate rests with its centre near 0.5. Position ranges leave room for
 * slight sinking in the solver.
 */
using System.Numerics;
using Roadwise.Engine;
using static Roadwise.Engine.Tests.Physics.PhysicsScene;

namespace Roadwise.Engine.Tests.Physics;

public class CollisionTests
{
    [Fact]
    public void DroppedBoxHitsTheFloorOnceAndComesToRestOnIt()
    {
        using var world = new World();
        var floor = Box(world, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var floorEars = floor.GameObject.AddComponent<EventRecorder>();
        // The underside starts at y 2.5, which gives the 2.5 m fall used for the speed range
        // below.
        var crate = Body(world, "Crate", new Vector3(0f, 3f, 0f), boxSize: Vector3.One);
        var crateEars = crate.GameObject.AddComponent<EventRecorder>();

        new HeadlessHost(world).RunSeconds(4f);

        // The whole list is compared, so a bounce that ended and renewed the contact would fail
        // here.
        Assert.Equal(new[] { "hit Floor" }, crateEars.Events);
        Assert.Equal(new[] { "hit Crate" }, floorEars.Events);
        var hit = crateEars.Entered[0];
        Assert.Same(floor, hit.Collider);
        // The normal points towards the object that hears the event: up for the crate, down for
        // the floor.
        Assert.True(Vector3.Dot(hit.Normal, Vector3.UnitY) > 0.99f, $"normal {hit.Normal}");
        Assert.InRange(hit.Point.Y, -0.05f, 0.05f);
        // Fell 2.5 m: about 7 m/s, the floor coming up at the crate.
        Assert.InRange(hit.RelativeVelocity.Y, 6f, 7.5f);
        Assert.True(floorEars.Entered[0].Normal.Y < -0.99f);

        Assert.InRange(crate.Transform.Position.Y, 0.46f, 0.52f);
        Assert.InRange(MathF.Abs(crate.Transform.Position.X), 0f, 0.01f);
        Assert.True(crate.Velocity.Length() < 0.05f);

        // Reshaping the body rebuilds its solver shapes; the contact carries on unbroken.
        crate.Mass = 5f;
        // The half height grows from 0.5 to 0.6, so the crate must be pushed up by about 0.1 m
        // without a second "hit" or a "part".
        crate.GetComponent<BoxCollider>()!.Size = new Vector3(1f, 1.2f, 1f);
        Run(world, 20);
        Assert.Equal(new[] { "hit Floor" }, crateEars.Events);
        Assert.InRange(crate.Transform.Position.Y, 0.56f, 0.62f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACompoundBodyRestsOnItsChildShapesWhereverItsCentreOfMass(bool lowCentre)
    {
        using var world = new World();
        Box(world, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        // A template that adds its parts before the body, as vehicle templates may.
        var template = new Prefab("Car", root =>
        {
            // The chassis spans y 0 to 0.5 above the root, so the car at rest has its root at
            // about y 0.
            Box(world, "Chassis", new Vector3(0f, 0.25f, 0f), new Vector3(2f, 0.5f, 4f), parent: root.Transform);
            Box(world, "Cabin", new Vector3(0f, 0.75f, -0.5f), new Vector3(1.6f, 0.5f, 2f), parent: root.Transform);
            root.AddComponent<Rigidbody>();
            root.AddComponent<EventRecorder>();
        });
        var car = world.Instantiate(template, new Vector3(0f, 1f, 0f)).GetComponent<Rigidbody>()!;
        var ears = car.GetComponent<EventRecorder>()!;

        // Volume-weighted: chassis 4 m³ at (0, .25, 0), cabin 1.6 m³ at (0, .75, -.5).
        var automatic = new Vector3(0f, 2.2f / 5.6f, -0.8f / 5.6f);
        Assert.True(Vector3.Distance(automatic, car.CenterOfMass) < 1e-4f, $"centre {car.CenterOfMass}");
        if (lowCentre)
        {
            // This centre lies below both shapes. Resting height must not depend on it, so the
            // checks after the run are the same for both cases.
            car.CenterOfMass = new Vector3(0f, -0.3f, 0.2f);
        }
        var centre = car.CenterOfMass;
        // Adding the local centre to the position works only while the car is unrotated; the later
        // repeat of this check relies on the car having stayed upright.
        Assert.True(Vector3.Distance(car.Transform.Position + centre, car.WorldCenterOfMass) < 1e-4f);

        Run(world, 150);

        // The root hears what its child parts touch.
        Assert.Equal(new[] { "hit Floor" }, ears.Events);
        Assert.InRange(car.Transform.Position.Y, -0.04f, 0.01f);
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.9999f, $"up {car.Transform.Up}");
        Assert.True(Vector3.Distance(car.Transform.Position + centre, car.WorldCenterOfMass) < 1e-3f);
        // Inertia about the centre of mass grows with its distance from the shapes.
        Assert.True(car.InertiaTensor.X > 0f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void IgnoredLayersNeitherTouchNorTrigger(bool ignore)
    {
        using var world = new World();
        const int ground = 9;
        const int props = 10;
        // Set as (props, ground) and read back as (ground, props): the order of the pair must not
        // matter.
        world.Physics.IgnoreLayerCollision(props, ground, ignore);
        Assert.Equal(ignore, world.Physics.GetIgnoreLayerCollision(ground, props));
        Box(world, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), layer: ground);
        // The gate spans y 1.25 to 1.75. The crate starts above it and lies wholly below it at
        // rest, with its top at y 1, so one enter and one exit are due.
        Box(world, "Gate", new Vector3(0f, 1.5f, 0f), new Vector3(3f, 0.5f, 3f), trigger: true, layer: ground);
        var crate = Body(world, "Crate", new Vector3(0f, 3f, 0f), boxSize: Vector3.One);
        // The layer is set after the collider was added, so the filter has to honour the later
        // value.
        crate.GameObject.Layer = props;
        var ears = crate.GameObject.AddComponent<EventRecorder>();

        new HeadlessHost(world).RunSeconds(1.5f);

        if (ignore)
        {
            Assert.Empty(ears.Events);
            // Free fall for 1.5 s covers about 11 m, so a crate that nothing stops is far below
            // the floor by now.
            Assert.True(crate.Transform.Position.Y < -3f);
        }
        else
        {
            Assert.Equal("enter Gate", ears.Events[0]);
            Assert.Equal(1, ears.Count("enter"));
            Assert.Equal(1, ears.Count("exit Gate"));
            Assert.Equal(1, ears.Count("hit Floor"));
            Assert.InRange(crate.Transform.Position.Y, 0.46f, 0.52f);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KinematicBodyPushesADynamicOneAndTheyCollide(bool movePosition)
    {
        using var world = new World();
        Box(world, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        // Crate and pusher are each 1 m wide along X with centres 2 m apart, so a 1 m gap has to
        // close before the first contact.
        var crate = Body(world, "Crate", new Vector3(2f, 0.5f, 0f), boxSize: Vector3.One);
        var crateEars = crate.GameObject.AddComponent<EventRecorder>();
        var pusher = Body(world, "Pusher", new Vector3(0f, 0.5f, 0f), kinematic: true, boxSize: new Vector3(1f, 1f, 2f));
        // Long enough for the crate to fall asleep: the pusher must wake it.
        Run(world, 100);
        Assert.True(crate.IsSleeping);
        var restX = crate.Transform.Position.X;

        // 3 m/s along +X for two seconds.
        for (var i = 0; i < 100; i++)
        {
            // Each target builds on the Transform as the last step left it, so MovePosition must
            // have reached the Transform by the end of each step. 100 × 0.06 m gives the 6 m
            // checked below.
            var next = pusher.Transform.Position + new Vector3(0.06f, 0f, 0f);
            if (movePosition)
            {
                pusher.MovePosition(next);
            }
            else
            {
                pusher.Transform.Position = next;
            }
            world.Step(Step);
        }

        Assert.Contains("hit Pusher", crateEars.Events);
        Assert.True(crate.Transform.Position.X > restX + 4f, $"crate at {crate.Transform.Position.X}");
        // Touching unit boxes have centres 1 m apart; 0.9 allows for some overlap while pushing.
        Assert.True(crate.Transform.Position.X > pusher.Transform.Position.X + 0.9f, "the crate stays ahead of the pusher");
        Assert.InRange(pusher.Transform.Position.X, 5.99f, 6.01f);

        // Taken away: the contact ends, once.
        pusher.Transform.Position = new Vector3(-30f, 0.5f, 0f);
        Run(world, 5);
        // The count covers the whole run, so a contact that broke off and came back during the
        // push would fail too.
        Assert.Equal(1, crateEars.Count("part Pusher"));
        Assert.Equal("part Pusher", crateEars.Events[^1]);
    }

    [Fact]
    public void TeleportingADynamicBodyMovesIt()
    {
        using var world = new World();
        Box(world, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        var crate = Body(world, "Crate", new Vector3(0f, 0.5f, 0f), boxSize: Vector3.One);
        Run(world, 100);
        // The teleport has to work on a sleeping body, which the solver would otherwise leave
        // where it is.
        Assert.True(crate.IsSleeping);

        crate.Transform.Position = new Vector3(10f, 0.5f, 0f);
        Run(world, 5);

        Assert.InRange(crate.Transform.Position.X, 9.99f, 10.01f);
        Assert.InRange(crate.WorldCenterOfMass.X, 9.99f, 10.01f);
    }

    /// <summary>
    /// With 0.02 s steps and 1 m/s², velocity grows before position does, so one second covers
    /// 0.02² × (1 + 2 + ... + 50) = 0.0004 × 1275 = 0.51 m. A single change of 1 m/s at the start
    /// covers 50 × 0.02 = 1 m.
    /// </summary>
    public static TheoryData<ForceMode, bool, float> Pushes => new()
    {
        // mode, every step (else once), distance after one second
        { ForceMode.Force, true, 0.51f },
        { ForceMode.Acceleration, true, 0.51f },
        { ForceMode.Impulse, false, 1f },
        { ForceMode.VelocityChange, false, 1f },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void ForcesAreSummedAndAppliedOverTheNextStep(ForceMode mode, bool everyStep, float distance)
    {
        using var world = new World();
        var rb = Body(world, "Puck", Vector3.Zero, boxSize: Vector3.One);
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        rb.Mass = 2f;
        // Force and impulse are divided by the mass; acceleration and velocity change are not.
        var push = mode is ForceMode.Force or ForceMode.Impulse ? new Vector3(2f, 0f, 0f) : new Vector3(1f, 0f, 0f);
        // Torque is divided by inertia just as force is by mass, so scaling by the tensor gives 1
        // rad/s² or 1 rad/s in each mode. The tensor depends on mass, so it must be read after
        // Mass is set.
        var spin = mode is ForceMode.Force or ForceMode.Impulse ? new Vector3(0f, rb.InertiaTensor.Y, 0f) : Vector3.UnitY;
        var pusher = rb.GameObject.AddComponent<Pusher>();
        pusher.Apply = () =>
        {
            // Steps is raised before Apply runs, so the first step is 1 and the one-off modes push
            // just once.
            if (everyStep || pusher.Steps == 1)
            {
                // Half now, half at the point 1 m above the centre: the same push, plus a torque from the offset.
                rb.AddForce(push * 0.5f, mode);
                rb.AddForceAtPosition(push * 0.5f, rb.WorldCenterOfMass + Vector3.UnitY, mode);
                rb.AddTorque(spin + new Vector3(0f, 0f, push.X * 0.5f), mode);
            }
        };

        Run(world, 50);

        // A solid unit cube has inertia m/12 × (1 + 1) = m/6, which is a third for 2 kg.
        Assert.Equal(1f / 6f * 2f, rb.InertiaTensor.X, 3);
        Assert.InRange(rb.Velocity.X, 0.99f, 1.01f);
        Assert.InRange(rb.Transform.Position.X, distance - 0.02f, distance + 0.02f);
        Assert.InRange(rb.AngularVelocity.Y, 0.98f, 1.02f);
        // The off-centre half pushed +X at +Y: a torque about -Z, cancelled by the explicit +Z torque.
        Assert.InRange(rb.AngularVelocity.Z, -0.02f, 0.02f);
    }

    /// <summary>
    /// Runs a test's delegate from inside the fixed step, where game code would add its forces.
    /// Without a delegate it only counts steps.
    /// </summary>
    private sealed class Pusher : Behaviour
    {
        public Action? Apply { get; set; }

        public int Steps { get; private set; }

        protected internal override void FixedUpdate()
        {
            Steps++;
            Apply?.Invoke();
        }
    }
}
