using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Roadwise.Engine;

namespace Roadwise.Benchmarks;

/// <summary>
/// One fixed step of a town-sized scene: 300 static boxes (the floor among them), 150 static
/// trigger zones, 40 kinematic traffic boxes shuttling through the zones and one dynamic player
/// body driven by forces with four wheel rays a step. In steady state a step allocates nothing.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class PhysicsStepBenchmark
{
    private const float FixedStep = 0.02f;
    private const int StaticBoxes = 300;
    private const int Triggers = 150;
    private const int Traffic = 40;

    private World _world = null!;
    private Rigidbody _player = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = BuildScene(out _player, out _);
        // Every zone entered and left a few times: pair tables and pools at their working size.
        for (var i = 0; i < 600; i++)
        {
            _world.Step(FixedStep);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    /// <summary>A frame of exactly one fixed step: FixedUpdate (traffic moves, the player's rays and forces), the solver, events.</summary>
    [Benchmark]
    public void Step() => _world.Step(FixedStep);

    /// <summary>The four wheel rays a car casts from inside itself each step.</summary>
    [Benchmark]
    public float FourWheelRays() => WheelRays.Cast(_world, _player);

    /// <summary>A short run without BenchmarkDotNet for CI: prints one line with µs and bytes per step.</summary>
    public static void RunSmoke()
    {
        using var world = BuildScene(out _, out var zones);
        // The JIT needs a few seconds of steps to settle on its optimised code.
        var warmUp = Stopwatch.StartNew();
        while (warmUp.Elapsed < TimeSpan.FromSeconds(3))
        {
            world.Step(FixedStep);
        }
        const int steps = 2000;
        var heardBefore = zones.Heard;
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < steps; i++)
        {
            world.Step(FixedStep);
        }
        clock.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        var microseconds = clock.Elapsed.TotalMilliseconds * 1000.0 / steps;
        Console.WriteLine(
            $"physics step: {microseconds:F1} us/step, {bytes / steps} B/step over {steps} steps " +
            $"({StaticBoxes} static boxes, {Triggers} triggers, {Traffic} kinematic, 1 dynamic; {zones.Heard - heardBefore} trigger events)");
    }

    private static World BuildScene(out Rigidbody player, out ZoneCounter zones)
    {
        var world = new World();
        Box(world, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(400f, 1f, 400f), trigger: false);
        // Posts between the lanes, clear of the traffic.
        for (var i = 1; i < StaticBoxes; i++)
        {
            var lane = i % Traffic;
            var column = i / Traffic;
            Box(world, "Post", new Vector3(-95f + 25f * column, 1f, lane * 5f + 2.5f), new Vector3(1f, 2f, 1f), trigger: false);
        }
        zones = new ZoneCounter();
        for (var i = 0; i < Triggers; i++)
        {
            var lane = i % Traffic;
            var zone = Box(world, "Zone", new Vector3(-80f + 40f * (i / Traffic) + (lane % 4) * 5f, 1f, lane * 5f), new Vector3(2f, 2f, 3f), trigger: true);
            zone.GameObject.AddComponent(new ZoneListener { Counter = zones });
        }
        for (var i = 0; i < Traffic; i++)
        {
            var car = new GameObject(world, "Traffic");
            car.Transform.Position = new Vector3(0f, 1f, i * 5f);
            car.AddComponent<Rigidbody>().IsKinematic = true;
            car.AddComponent<BoxCollider>().Size = new Vector3(4f, 1.5f, 2f);
            car.AddComponent(new Shuttle { Phase = i * 0.7f });
        }
        var body = new GameObject(world, "Player");
        body.Transform.Position = new Vector3(0f, 0.6f, -15f);
        player = body.AddComponent<Rigidbody>();
        player.Mass = 1200f;
        player.CenterOfMass = new Vector3(0f, -0.3f, 0f);
        body.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 4f);
        body.AddComponent<WheelRays>();
        world.Step(FixedStep);
        return world;
    }

    private static BoxCollider Box(World world, string name, Vector3 position, Vector3 size, bool trigger)
    {
        var go = new GameObject(world, name);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    private sealed class ZoneCounter
    {
        public long Heard;
    }

    private sealed class ZoneListener : Behaviour
    {
        public ZoneCounter Counter { get; init; } = null!;

        protected internal override void OnTriggerEnter(Collider other) => Counter.Heard++;

        protected internal override void OnTriggerStay(Collider other) => Counter.Heard++;

        protected internal override void OnTriggerExit(Collider other) => Counter.Heard++;
    }

    /// <summary>Traffic driven back and forth along its lane by setting its Transform.</summary>
    private sealed class Shuttle : Behaviour
    {
        public float Phase { get; init; }

        protected internal override void FixedUpdate()
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(90f * MathF.Sin((float)World.Time.FixedTimeAsDouble * 0.3f + Phase), p.Y, p.Z);
        }
    }

    /// <summary>A car's wheel rays and a throttle that keeps it rolling back and forth.</summary>
    private sealed class WheelRays : Behaviour
    {
        private Rigidbody _body = null!;

        public static float Cast(World world, Rigidbody body)
        {
            var t = body.Transform;
            var down = -t.Up;
            var sum = 0f;
            for (var i = 0; i < 4; i++)
            {
                var wheel = t.TransformPoint(new Vector3(i % 2 == 0 ? -0.8f : 0.8f, 0f, i < 2 ? 1.4f : -1.4f));
                if (world.Physics.Raycast(wheel, down, 1.5f, PhysicsWorld.DefaultRaycastLayers, out var hit, body))
                {
                    sum += hit.Distance;
                }
            }
            return sum;
        }

        protected internal override void Start() => _body = GetComponent<Rigidbody>()!;

        protected internal override void FixedUpdate()
        {
            Cast(World, _body);
            var throttle = MathF.Sin((float)World.Time.FixedTimeAsDouble * 0.5f);
            _body.AddForceAtPosition(Transform.Forward * (throttle * 6000f), _body.WorldCenterOfMass + Transform.Up * 0.2f);
        }
    }
}
