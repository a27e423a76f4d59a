using System.Numerics;
using Roadwise.Engine;

namespace Roadwise.Game.Platform;

/// <summary>
/// Exhaust puffs and tyre smoke: a small pool of soft grey cubes that grow, rise and fade. The pool
/// is made once, so driving allocates nothing.
/// </summary>
public sealed class VehicleParticles : Behaviour
{
    private const int PoolSize = 24;

    /// <summary>Where the exhaust pipe ends, in the car's local space.</summary>
    public Vector3 Exhaust;

    private readonly Puff[] _pool = new Puff[PoolSize];
    private VehicleController? _car;
    private float _exhaustClock;
    private float _smokeClock;
    private int _next;
    private static readonly Mesh PuffMesh = MeshFactory.Box(new Vector3(0.25f, 0.25f, 0.25f), "puff");

    protected override void Awake()
    {
        _car = GetComponent<VehicleController>();
        for (var i = 0; i < PoolSize; i++)
        {
            var go = new GameObject(World, "Puff");
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.Mesh = PuffMesh;
            renderer.Material = new Material("puff", new Color(0.75f, 0.75f, 0.75f, 0f)) { Unlit = true };
            renderer.Enabled = false;
            _pool[i] = new Puff { Renderer = renderer, Object = go };
        }
    }

    protected override void OnDestroy()
    {
        foreach (var p in _pool)
        {
            World.Destroy(p.Object);
        }
    }

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        if (_car is not null && VehicleSettings.Instance.particleEffects)
        {
            _exhaustClock += dt * (0.6f + 4f * _car.ThrottleApplied);
            if (_exhaustClock >= 1f)
            {
                _exhaustClock = 0f;
                Emit(Transform.TransformPoint(Exhaust), -Transform.Forward * 0.6f + Vector3.UnitY * 0.3f, new Color(0.55f, 0.55f, 0.58f), 0.35f, 1.2f);
            }
            if (_car.MaxSkid > 3f && _car.Grounded)
            {
                _smokeClock += dt * 12f;
                if (_smokeClock >= 1f)
                {
                    _smokeClock = 0f;
                    var rear = Transform.TransformPoint(new Vector3(0f, 0.2f, -_car.Tuning.Wheelbase / 2f));
                    Emit(rear, Vector3.UnitY * 0.5f, new Color(0.85f, 0.85f, 0.85f), 0.3f, 1.4f);
                }
            }
        }
        for (var i = 0; i < PoolSize; i++)
        {
            ref var p = ref _pool[i];
            if (!p.Alive)
            {
                continue;
            }
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                p.Alive = false;
                p.Renderer.Enabled = false;
                continue;
            }
            var t = p.Age / p.Life;
            var tr = p.Object.Transform;
            tr.Position += p.Velocity * dt;
            tr.LocalScale = Vector3.One * (1f + 2f * t);
            var material = p.Renderer.Material!;
            material.Color = p.Color.WithAlpha(p.Alpha * (1f - t));
        }
    }

    private void Emit(Vector3 position, Vector3 velocity, Color color, float alpha, float life)
    {
        ref var p = ref _pool[_next];
        _next = (_next + 1) % PoolSize;
        p.Alive = true;
        p.Age = 0f;
        p.Life = life;
        p.Velocity = velocity;
        p.Color = color;
        p.Alpha = alpha;
        p.Object.Transform.Position = position;
        p.Object.Transform.LocalScale = Vector3.One;
        p.Renderer.Enabled = true;
    }

    private struct Puff
    {
        public GameObject Object;
        public MeshRenderer Renderer;
        public bool Alive;
        public float Age;
        public float Life;
        public Vector3 Velocity;
        public Color Color;
        public float Alpha;
    }
}
