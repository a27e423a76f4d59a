using Roadwise.Engine;

namespace Roadwise.Game.Platform;

/// <summary>
/// The engine note of a car the game moves along a path rather than drives (traffic): its speed,
/// taken from how far it moved, picks a gear of a plain five-speed box and so the revs, and its
/// speeding up or slowing down is the load. Quieter than the player's own car, and heard from the
/// camera like every sound of the world.
/// </summary>
public sealed class MovingEngineSound : Behaviour
{
    /// <summary>Top speed of each gear, km/h: a car in town changes up early.</summary>
    private static readonly float[] GearTops = [18f, 32f, 50f, 70f, 200f];

    private const float IdleRpm = 800f;

    private const float ShiftRpm = 3200f;

    public float Volume = 0.55f;

    private readonly EngineNote _note = new() { Gain = 0.45f, IdleRpm = IdleRpm, MaxRpm = 6000f };
    private AudioSource? _source;
    private System.Numerics.Vector3 _last;
    private float _kmh;
    private bool _placed;

    public EngineNote Note => _note;

    protected override void Awake()
    {
        _source = VehicleSounds.SpatialSource(GameObject, "EngineSound", _note, Volume, 6f, 90f);
    }

    protected override void OnEnable()
    {
        _placed = false;
        _source?.Play();
    }

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        var position = Transform.Position;
        if (!_placed || dt <= 0f)
        {
            _last = position;
            _placed = true;
            return;
        }
        var kmh = (position - _last).Length() / dt * 3.6f;
        _last = position;
        var change = (kmh - _kmh) / dt;
        _kmh += (kmh - _kmh) * MathUtil.Clamp01(dt * 4f);
        var gear = 0;
        while (gear < GearTops.Length - 1 && _kmh > GearTops[gear])
        {
            gear++;
        }
        var low = gear == 0 ? 0f : GearTops[gear - 1];
        var share = MathUtil.Clamp01((_kmh - low) / (GearTops[gear] - low));
        _note.Rpm = _kmh < 2f ? IdleRpm : IdleRpm + 600f + share * (ShiftRpm - IdleRpm - 600f) + gear * 150f;
        // Pulling away and speeding up load the engine; rolling and braking barely do.
        _note.Load = change > 1f ? 0.7f : _kmh > 2f ? 0.25f : 0.05f;
    }
}
