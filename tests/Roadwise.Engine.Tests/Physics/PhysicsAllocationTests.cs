/*
 * Checks that a busy physics scene allocates no managed memory once it has warmed up. Kinematic
 * cars sweep through trigger zones, a player casts wheel rays and a box keeps hopping, all driven
 * from FixedUpdate. The scene runs 600 steps to fill caches, then 600 more between two readings of
 * the thread's allocation counter. Helpers that run while measuring must not allocate themselves,
 * or the test would blame the engine.
 */
using System.Numerics;
using Roadwise.Engine;
using static Roadwise.Engine.Tests.Physics.PhysicsScene;

namespace Roadwise.Engine.Tests.Physics;

public class PhysicsAllocationTests
{
    [Fact]
    public void SteadyStateStepsWithEventsAndRaycastsAllocateNothing()
    {
        using var world = new World();
        Box(world, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f));
        for (var i = 0; i < 20; i++)
        {
            Box(world, "Post", new Vector3(-40f + 4f * i, 1f, 8f), new Vector3(1f, 2f, 1f));
        }
        var ears = new List<EventRecorderCounter>();
        for (var i = 0; i < 10; i++)
        {
            var zone = Box(world, "Zone", new Vector3(-30f + 6f * i, 1f, 0f), new Vector3(2f, 2f, 6f), trigger: true);
            ears.Add(zone.GameObject.AddComponent<EventRecorderCounter>());
        }
        for (var i = 0; i < 8; i++)
        {
            // The lanes are 0.5 m apart and the boxes 0.4 m deep, so neighbouring cars pass
            // without overlapping.
            var car = Body(world, "Traffic", new Vector3(0f, 1f, -2f + 0.5f * i), kinematic: true, boxSize: new Vector3(2f, 1f, 0.4f));
            car.GameObject.AddComponent<Shuttle>().Phase = i;
            ears.Add(car.GameObject.AddComponent<EventRecorderCounter>());
        }
        var player = Body(world, "Player", new Vector3(0f, 0.6f, 20f), boxSize: new Vector3(2f, 1f, 4f));
        player.GameObject.AddComponent<WheelRays>();
        ears.Add(player.GameObject.AddComponent<EventRecorderCounter>());
        var bouncer = Body(world, "Bouncer", new Vector3(5f, 3f, 20f), boxSize: Vector3.One);
        bouncer.GameObject.AddComponent<Hopper>();

        // Long enough for every pair to have come and gone and every pool and table to have grown.
        Run(world, 600);
        // The counter covers only the calling thread; allocations made on other threads would not
        // show here.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Run(world, 600);
        // Taken before the asserts, because the lambda and enumeration below may allocate.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Guards against an empty success: a scene where nothing touched would also allocate
        // nothing.
        Assert.True(ears.Sum(e => e.Heard) > 1000, "the scene produced events");
        Assert.Equal(0, allocated);
    }

    private sealed class EventRecorderCounter : Behaviour
    {
        public int Heard { get; private set; }

        protected internal override void OnTriggerEnter(Collider other) => Heard++;

        protected internal override void OnTriggerStay(Collider other) => Heard++;

        protected internal override void OnTriggerExit(Collider other) => Heard++;

        /// <summary>
        /// Reads a field of the collision, so its data is used during the measured steps as well.
        /// </summary>
        protected internal override void OnCollisionEnter(Collision collision) => Heard += collision.RelativeVelocity.Y > -100f ? 1 : 0;

        protected internal override void OnCollisionExit(Collision collision) => Heard++;
    }

    /// <summary>Drives a kinematic body back and forth through the zones.</summary>
    private sealed class Shuttle : Behaviour
    {
        public int Phase { get; set; }

        protected internal override void FixedUpdate()
        {
            // Phase shifts the car by that many seconds, so the cars reach a zone at different
            // times.
            var t = (float)World.Time.FixedTimeAsDouble + Phase;
            var p = Transform.Position;
            // Swings x between -35 and 35, beyond the outer zones at -30 and 24. A full cycle
            // takes about 15.7 s.
            Transform.Position = new Vector3(35f * MathF.Sin(t * 0.4f), p.Y, p.Z);
        }
    }

    /// <summary>Four wheel rays a step, cast from inside the body, as a car does.</summary>
    private sealed class WheelRays : Behaviour
    {
        private Rigidbody _body = null!;

        public float Grounded { get; private set; }

        protected internal override void Start() => _body = GetComponent<Rigidbody>()!;

        protected internal override void FixedUpdate()
        {
            for (var i = 0; i < 4; i++)
            {
                // i from 0 to 3 gives front left, front right, rear left, rear right. The points
                // lie within the 2 × 1 × 4 body.
                var corner = Transform.TransformPoint(new Vector3(i % 2 == 0 ? -0.8f : 0.8f, 0f, i < 2 ? 1.5f : -1.5f));
                // Passing the own body leaves it out, so the ray finds the ground below.
                if (World.Physics.Raycast(corner, -Transform.Up, 1f, PhysicsWorld.DefaultRaycastLayers, out var hit, _body))
                {
                    Grounded += hit.Distance;
                }
            }
            // The push changes sign about every 3.1 s, so the body is driven to and fro.
            _body.AddForce(new Vector3(0f, 0f, MathF.Sin((float)World.Time.FixedTimeAsDouble) * 500f));
        }
    }

    /// <summary>Keeps a box bouncing so contacts begin and end all the time.</summary>
    private sealed class Hopper : Behaviour
    {
        private Rigidbody _body = null!;

        protected internal override void Start() => _body = GetComponent<Rigidbody>()!;

        protected internal override void FixedUpdate()
        {
            // At rest the centre is near 0.5. The velocity test stops a second kick while the box
            // is still low but already rising.
            if (Transform.Position.Y < 0.6f && _body.Velocity.Y <= 0.1f)
            {
                _body.AddForce(new Vector3(0f, 5f, 0f), ForceMode.VelocityChange);
            }
        }
    }
}
