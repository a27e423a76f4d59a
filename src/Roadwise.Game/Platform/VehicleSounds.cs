using System.Numerics;
using Roadwise.Engine;

namespace Roadwise.Game.Platform;

/// <summary>
/// A car's own sounds, heard from where the camera is: the engine note following the revs and
/// the throttle (with the short lift of each gear change), the tyres squealing as they slide,
/// and a thud when the body hits something.
/// </summary>
public sealed class VehicleSounds : Behaviour
{
    /// <summary>An impact slower than this (m/s along the contact normal) makes no sound.</summary>
    public const float THUD_SPEED = 1.5f;

    /// <summary>Seconds the note drops its load for while a gear changes up.</summary>
    public const float SHIFT_LIFT = 0.16f;

    private static AudioClip? thud;

    public float EngineVolume = 0.9f;

    public float TyreVolume = 0.8f;

    private VehicleController? _car;
    private AudioSource? _engine;
    private AudioSource? _tyres;
    private AudioSource? _impacts;
    private int _gear;
    private float _shiftLift;
    private float _lastThud = -1f;

    public EngineNote Note { get; } = new();

    public TyreSqueal Squeal { get; } = new();

    /// <summary>A low thump with a short crunch: a body panel meeting something solid.</summary>
    public static AudioClip Thud => thud ??= MakeThud();

    public AudioSource? ImpactSource => _impacts;

    protected override void Awake()
    {
        _car = GetComponent<VehicleController>();
        _engine = Source("EngineSound", Note, EngineVolume);
        _tyres = Source("TyreSound", Squeal, TyreVolume);
        _impacts = Source("ImpactSound", null, 1f);
    }

    protected override void Start()
    {
        if (_car is not null)
        {
            Note.IdleRpm = _car.Tuning.IdleRpm;
            Note.MaxRpm = _car.Tuning.RedlineRpm;
            _gear = _car.Gear;
        }
        _engine?.Play();
        _tyres?.Play();
    }

    protected override void Update()
    {
        if (_car is null)
        {
            return;
        }
        var dt = World.Time.DeltaTime;
        if (_car.Gear > _gear && _gear > 0)
        {
            _shiftLift = SHIFT_LIFT;
        }
        _gear = _car.Gear;
        _shiftLift = Math.Max(0f, _shiftLift - dt);
        Note.Rpm = _car.EngineRpm;
        Note.Load = _shiftLift > 0f ? Math.Min(_car.ThrottleApplied, 0.1f) : _car.ThrottleApplied;
        Squeal.Slide = _car.Grounded ? MathUtil.Clamp01((_car.MaxSkid - 2f) / 8f) : 0f;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (_impacts is null || collision.GameObject.CompareTag("ground"))
        {
            return;
        }
        var speed = MathF.Abs(Vector3.Dot(collision.RelativeVelocity, collision.Normal));
        var now = (float)World.Time.TimeAsDouble;
        // One knock per blow: the body's several colliders meet the wall in the same moment.
        if (speed < THUD_SPEED || now - _lastThud < 0.25f)
        {
            return;
        }
        _lastThud = now;
        _impacts.PlayOneShot(Thud, MathUtil.Clamp01(0.25f + speed / 12f));
    }

    private AudioSource Source(string name, IAudioGenerator? generator, float volume) =>
        SpatialSource(GameObject, name, generator, volume, 8f, 160f);

    /// <summary>A source on a child of <paramref name="owner"/>, heard by its distance from the camera.</summary>
    public static AudioSource SpatialSource(GameObject owner, string name, IAudioGenerator? generator, float volume, float near, float far)
    {
        var go = new GameObject(owner.World, name);
        go.Transform.SetParent(owner.Transform, false);
        var source = go.AddComponent<AudioSource>();
        source.Generator = generator;
        source.Loop = true;
        source.Volume = volume;
        source.Spatial = true;
        source.MinDistance = near;
        source.MaxDistance = far;
        return source;
    }

    private static AudioClip MakeThud()
    {
        const int rate = 22050;
        var samples = new float[(int)(0.45f * rate)];
        uint seed = 0x1B873593u;
        var crunch = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)rate;
            seed ^= seed << 13;
            seed ^= seed >> 17;
            seed ^= seed << 5;
            var white = (seed & 0xFFFF) / 32768f - 1f;
            crunch += (white - crunch) * 0.3f;
            var body = MathF.Sin(MathF.Tau * (38f * t + 40f * (1f - MathF.Exp(-t * 30f)) / 30f)) * MathF.Exp(-t * 9f);
            var attack = MathUtil.Clamp01(t / 0.002f) * MathUtil.Clamp01((0.45f - t) / 0.03f);
            samples[i] = Math.Clamp((body * 0.9f + crunch * 0.6f * MathF.Exp(-t * 28f)) * attack, -1f, 1f);
        }
        return new AudioClip("thud", samples, rate);
    }
}
