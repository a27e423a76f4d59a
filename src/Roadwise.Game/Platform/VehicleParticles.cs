using System.Numerics;
using Roadwise.Engine;

namespace Roadwise.Game.Platform;

/// <summary>
/// Exhaust puffs and tyre smoke as soft sprites that grow, drift, rise and fade. A fixed pool of
/// puffs lives in an array and is listed for drawing each frame, so driving allocates nothing.
/// </summary>
public sealed class VehicleParticles : Behaviour
{
    private const int PoolSize = 96;

    /// <summary>A wheel sliding faster than this (m/s) smokes.</summary>
    private const float SmokeSkid = 2.5f;

    private static readonly Color ExhaustColor = new(0.55f, 0.56f, 0.6f);
    private static readonly Color SmokeColor = new(0.9f, 0.9f, 0.9f);

    /// <summary>Where the exhaust pipe ends, in the car's local space.</summary>
    public Vector3 Exhaust;

    private readonly Puff[] _pool = new Puff[PoolSize];
    private readonly float[] _smokeClock = new float[4];
    private ParticleSprites _sprites = null!;
    private VehicleController? _car;
    private float _exhaustClock;
    private uint _random = 0x9E3779B9u;

    /// <summary>Puffs alive now.</summary>
    public int LiveCount { get; private set; }

    protected override void Awake()
    {
        _car = GetComponent<VehicleController>();
        _sprites = GetComponent<ParticleSprites>() ?? GameObject.AddComponent<ParticleSprites>();
        _sprites.Capacity = PoolSize;
    }

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        if (_car is not null && VehicleSettings.Instance.particleEffects && dt > 0f)
        {
            EmitExhaust(_car, dt);
            EmitTyreSmoke(_car, dt);
        }
        _sprites.Clear();
        var live = 0;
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
                continue;
            }
            live++;
            var t = p.Age / p.Life;
            // The air slows a puff down; it keeps rising.
            p.Velocity *= MathF.Max(0f, 1f - 1.8f * dt);
            p.Position += (p.Velocity + Vector3.UnitY * p.Rise) * dt;
            p.Rotation += p.Spin * dt;
            var size = p.StartSize + (p.EndSize - p.StartSize) * MathF.Sqrt(t);
            // A growing puff rises with its size: one that reached into the road would show the
            // road's edge across it.
            p.Position.Y = MathF.Max(p.Position.Y, p.Floor + size * 0.5f);
            // A quick fade in, so a puff does not pop into being, and a long fade out.
            var alpha = p.Alpha * MathUtil.Clamp01(t / 0.08f) * (1f - t) * (1f - t);
            _sprites.Add(p.Position, size, p.Rotation, p.Color.WithAlpha(alpha));
        }
        LiveCount = live;
    }

    private void EmitExhaust(VehicleController car, float dt)
    {
        _exhaustClock += dt * (1.2f + 7f * car.ThrottleApplied);
        if (_exhaustClock < 1f)
        {
            return;
        }
        _exhaustClock -= 1f;
        var back = -Transform.Forward;
        var velocity = car.Body.Velocity * 0.3f + back * 0.9f + Side() * 0.25f;
        var pipe = Transform.TransformPoint(Exhaust);
        Emit(pipe, pipe.Y - Exhaust.Y, velocity, ExhaustColor, 0.22f + 0.2f * car.ThrottleApplied, 0.15f, 0.9f, 1.1f, 0.25f);
    }

    private void EmitTyreSmoke(VehicleController car, float dt)
    {
        for (var w = 0; w < 4; w++)
        {
            var skid = car.WheelSkid(w, out var contact);
            if (skid < SmokeSkid)
            {
                _smokeClock[w] = 0f;
                continue;
            }
            // More and thicker smoke the harder the tyre slides.
            _smokeClock[w] += dt * Math.Min(30f, 4f + skid * 2.5f);
            while (_smokeClock[w] >= 1f)
            {
                _smokeClock[w] -= 1f;
                var velocity = car.Body.Velocity * 0.25f + Side() * 0.6f;
                var alpha = Math.Min(0.4f, 0.1f + skid * 0.025f);
                Emit(contact + Vector3.UnitY * 0.25f, contact.Y, velocity, SmokeColor, alpha, 0.6f, 3f, 1.8f, 0.45f);
            }
        }
    }

    private void Emit(Vector3 position, float floor, Vector3 velocity, Color color, float alpha, float startSize, float endSize, float life, float rise)
    {
        // A full pool skips a puff rather than cutting an old one short.
        for (var i = 0; i < PoolSize; i++)
        {
            ref var p = ref _pool[i];
            if (p.Alive)
            {
                continue;
            }
            p = new Puff
            {
                Alive = true,
                Position = position,
                Floor = floor,
                Velocity = velocity,
                Color = color,
                Alpha = alpha,
                StartSize = startSize,
                EndSize = endSize * (0.8f + 0.4f * Random01()),
                Life = life * (0.8f + 0.4f * Random01()),
                Rise = rise,
                Rotation = Random01() * MathF.Tau,
                Spin = (Random01() - 0.5f) * 1.2f,
            };
            return;
        }
    }

    // A small sideways and upward scatter, so the puffs do not line up.
    private Vector3 Side() => new((Random01() - 0.5f) * 2f, Random01() * 0.5f, (Random01() - 0.5f) * 2f);

    private float Random01()
    {
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        return (_random & 0xFFFFFF) / (float)0x1000000;
    }

    private struct Puff
    {
        public bool Alive;
        public Vector3 Position;
        public float Floor;
        public Vector3 Velocity;
        public Color Color;
        public float Alpha;
        public float StartSize;
        public float EndSize;
        public float Age;
        public float Life;
        public float Rise;
        public float Rotation;
        public float Spin;
    }
}
