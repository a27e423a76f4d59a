using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Content;

namespace Roadwise.Game.Platform;

/// <summary>
/// The drivable car: a rigid body on four ray-cast wheels with springs, tyres limited by a friction
/// circle, an engine with a torque curve, an automatic or manual gearbox, brakes and blinkers. The
/// game reads and writes only the lower-case members; everything else is the car's own business.
/// </summary>
public sealed partial class VehicleController : Behaviour
{
    private const float KmhPerMs = 3.6f;
    private const float Gravity = 9.81f;
    private const float AirDensity = 1.2f;

    public VehicleTuning Tuning = new();

    /// <summary>Wheel visuals (front left, front right, rear left, rear right), turned and steered by the car.</summary>
    public Transform?[] WheelVisuals = new Transform?[4];

    /// <summary>Lamps that blink with the left and right indicators.</summary>
    public List<MeshRenderer> LeftIndicatorLamps = new();

    public List<MeshRenderer> RightIndicatorLamps = new();

    /// <summary>Lamps lit while braking.</summary>
    public List<MeshRenderer> BrakeLamps = new();

    /// <summary>Lamps lit in reverse.</summary>
    public List<MeshRenderer> ReverseLamps = new();

    /// <summary>Current speed, km/h.</summary>
    public float speedKmh;

    /// <summary>The current steering input, -1..1, negative to the left.</summary>
    public float steering;

    /// <summary>The game's brake, 0..1; 1 holds the car.</summary>
    public float brake;

    /// <summary>False: the player's input no longer drives the car (the game's brake still acts).</summary>
    public bool controlEnabled = true;

    /// <summary>The blinkers.</summary>
    public IndicatorState indicators;

    /// <summary>Blink frequency of the indicator lamps.</summary>
    public const float BlinkHz = 1.5f;

    private readonly Wheel[] _wheels = new Wheel[4];
    private Rigidbody _body = null!;
    private DriverInput _input;
    private float _steerAngle;
    private float _rpm;
    private float _throttleApplied;
    private float _brakeApplied;
    private bool _lampsBraking;
    private bool _lampsReverse;
    private bool _blinkOn;
    private float _blinkClock;
    private float _standstill;

    /// <summary>Seconds at a standstill before the automatic swaps between drive and reverse.</summary>
    public const float ReverseDelay = 0.3f;

    /// <summary>
    /// Seconds an on/off control (a key, an on-screen pedal) takes to open the throttle fully, and
    /// to press the brake fully: a key held for a moment is a gentle push, as with a foot. Both
    /// let go within <see cref="PedalReleaseSeconds"/>.
    /// </summary>
    public const float ThrottleRampSeconds = 0.8f;

    public const float BrakeRampSeconds = 0.7f;

    public const float PedalReleaseSeconds = 0.15f;

    /// <summary>The fastest the car drives backwards, km/h.</summary>
    public const float ReverseLimitKmh = 20f;

    /// <summary>The speed limiter, km/h: above 0 the throttle eases off to hold the car at this speed.</summary>
    public float SpeedLimitKmh;

    private float _throttleHeld;
    private float _brakeHeld;

    /// <summary>Current gear: -1 reverse, 0 neutral, 1.. forward.</summary>
    public int Gear { get; private set; } = 1;

    public float EngineRpm => _rpm;

    /// <summary>The throttle the engine got on the last step, 0..1, after the ramps and the limiters.</summary>
    public float ThrottleApplied => _throttleApplied;

    /// <summary>The brake on the last step, 0..1 (the player's and the game's).</summary>
    public float BrakeApplied => _brakeApplied;

    /// <summary>Signed speed along the car's heading, m/s (negative when reversing).</summary>
    public float ForwardSpeed { get; private set; }

    /// <summary>Input set by a test or a demo driver instead of the keyboard; null reads the player's devices.</summary>
    public DriverInput? ScriptedInput { get; set; }

    /// <summary>The input the car used on its last step.</summary>
    public DriverInput LastInput => _input;

    /// <summary>True while any wheel touches the ground.</summary>
    public bool Grounded { get; private set; }

    /// <summary>Tyre slip the smoke follows: the largest sliding speed of any wheel, m/s.</summary>
    public float MaxSkid { get; private set; }

    public Rigidbody Body => _body;

    /// <summary>How fast wheel <paramref name="wheel"/> (front left, front right, rear left, rear right) slides, m/s, and where it touches the ground.</summary>
    public float WheelSkid(int wheel, out Vector3 contact)
    {
        ref var w = ref _wheels[wheel];
        contact = w.ContactPoint;
        return w.Grounded ? w.Skid : 0f;
    }

    public bool BlinkLampOn => _blinkOn;

    protected override void Awake()
    {
        _body = GetComponent<Rigidbody>() ?? GameObject.AddComponent<Rigidbody>();
        _body.Mass = Tuning.Mass;
        _body.CenterOfMass = Tuning.CenterOfMass;
        _body.AngularDrag = 0.05f;
        var halfTrack = Tuning.Track / 2f;
        var halfBase = Tuning.Wheelbase / 2f;
        // The springs are as stiff as the share of weight each wheel carries needs to sag
        // StaticSag of the travel, and the anchors sit so that at that sag the wheel centres are
        // at the tuning's height: a car at rest has its origin on the ground.
        var frontShare = 0.5f + Tuning.CenterOfMass.Z / Tuning.Wheelbase;
        for (var i = 0; i < 4; i++)
        {
            var front = i < 2;
            var left = i % 2 == 0;
            var load = Tuning.Mass * Gravity * (front ? frontShare : 1f - frontShare) / 2f;
            var k = load / (Tuning.SuspensionTravel * Tuning.StaticSag);
            var sprungMass = load / Gravity;
            _wheels[i] = new Wheel
            {
                Front = front,
                Left = left,
                Anchor = new Vector3(left ? -halfTrack : halfTrack, Tuning.WheelCenterHeight + (1f - Tuning.StaticSag) * Tuning.SuspensionTravel, front ? halfBase : -halfBase),
                Stiffness = k,
                Damping = 2f * Tuning.DampingRatio * MathF.Sqrt(k * sprungMass),
                Driven = front ? Tuning.FrontWheelDrive : Tuning.RearWheelDrive,
                Compression = Tuning.StaticSag,
            };
        }
        _rpm = Tuning.IdleRpm;
    }

    protected override void Update()
    {
        if (controlEnabled)
        {
            _input = ScriptedInput ?? VehicleControls.Read(World.Input, VehicleSettings.Instance, World.Ui);
            if (!VehicleSettings.Instance.automaticGear)
            {
                if (_input.GearUp)
                {
                    ShiftManual(+1);
                }
                if (_input.GearDown)
                {
                    ShiftManual(-1);
                }
            }
        }
        else
        {
            _input = default;
        }
        UpdateSteering(World.Time.DeltaTime);
        UpdateLamps(World.Time.DeltaTime);
        UpdateWheelVisuals(World.Time.DeltaTime);
    }

    protected override void FixedUpdate()
    {
        var dt = World.Time.DeltaTime;
        var t = Transform;
        var velocity = _body.Velocity;
        ForwardSpeed = Vector3.Dot(velocity, t.Forward);
        speedKmh = velocity.Length() * KmhPerMs;

        ResolvePedals();
        Suspension(dt, t);
        var driveForce = Drivetrain(dt);
        Tyres(dt, t.Up, t.Forward, driveForce);
        Drag(velocity);
    }

    private void ResolvePedals()
    {
        var dt = World.Time.DeltaTime;
        _throttleHeld = Ease(_throttleHeld, controlEnabled && _input.ThrottleHeld, ThrottleRampSeconds, dt);
        _brakeHeld = Ease(_brakeHeld, controlEnabled && _input.BrakeHeld, BrakeRampSeconds, dt);
        var throttle = controlEnabled ? Math.Max(_input.Throttle, _throttleHeld) : 0f;
        var pedalBrake = controlEnabled ? Math.Max(_input.Brake, _brakeHeld) : 0f;
        if (VehicleSettings.Instance.automaticGear && controlEnabled)
        {
            var stopped = MathF.Abs(ForwardSpeed) < 0.2f;
            _standstill = stopped ? _standstill + World.Time.DeltaTime : 0f;
            // A moment at a standstill first, so braking to a stop does not roll straight on
            // into reverse.
            var settled = _standstill >= ReverseDelay;
            if (Gear > 0 && settled && pedalBrake > 0.1f && throttle < 0.1f)
            {
                // Holding the brake at a standstill selects reverse...
                Gear = -1;
                // ...and what drives the car backwards now eases in from nothing.
                _brakeHeld = 0f;
                pedalBrake = _input.Brake;
            }
            else if (Gear < 0 && settled && throttle > 0.1f && pedalBrake < 0.1f)
            {
                // ...and the throttle at a standstill selects drive again.
                Gear = 1;
                _throttleHeld = 0f;
                throttle = _input.Throttle;
            }
            if (Gear < 0)
            {
                // In reverse the brake pedal drives backwards and the throttle brakes.
                (throttle, pedalBrake) = (pedalBrake, throttle);
            }
        }
        if (Gear < 0)
        {
            throttle *= MathUtil.Clamp01((ReverseLimitKmh - speedKmh) / 4f);
        }
        else if (Gear > 0 && SpeedLimitKmh > 0f)
        {
            // Eases off over the last few km/h, so the car settles at the limit instead of hunting.
            throttle = Math.Min(throttle, MathUtil.Clamp01((SpeedLimitKmh - speedKmh) / 2.5f));
        }
        _throttleApplied = throttle;
        _brakeApplied = Math.Max(pedalBrake, Math.Clamp(brake, 0f, 1f));
    }

    private static float Ease(float value, bool held, float rampSeconds, float dt) =>
        MathUtil.MoveTowards(value, held ? 1f : 0f, dt / (held ? rampSeconds : PedalReleaseSeconds));

    /// <summary>
    /// Front-wheel lock for the current speed: full lock when parking, and above walking pace no
    /// more than turns the car at about 0.9 g, so full key input is a firm turn rather than a
    /// spin, and the car is calm at motorway speed.
    /// </summary>
    public float MaxSteerAngleAt(float kmh)
    {
        var v = kmh / KmhPerMs;
        if (v < 0.5f)
        {
            return Tuning.MaxSteerAngle;
        }
        var grip = 0.9f * Gravity * Tuning.TyreGrip;
        var angle = MathF.Atan(Tuning.Wheelbase * grip / (v * v)) * MathUtil.Rad2Deg;
        return Math.Clamp(angle, Tuning.HighSpeedSteerAngle, Tuning.MaxSteerAngle);
    }

    private void UpdateSteering(float dt)
    {
        var target = Math.Clamp(_input.Steer, -1f, 1f);
        if (_input.SteerIsAbsolute)
        {
            steering = MathUtil.MoveTowards(steering, target, Tuning.SteerSpeed * 2f * dt);
        }
        else if (target == 0f)
        {
            steering = MathUtil.MoveTowards(steering, 0f, Tuning.SteerReturnSpeed * dt);
        }
        else
        {
            // Counter-steering is quicker than winding on.
            var speed = MathF.Sign(target) != MathF.Sign(steering) && steering != 0f ? Tuning.SteerReturnSpeed : Tuning.SteerSpeed;
            steering = MathUtil.MoveTowards(steering, target, speed * dt);
        }
        _steerAngle = steering * MaxSteerAngleAt(speedKmh);
    }

    private void UpdateLamps(float dt)
    {
        if (indicators == IndicatorState.Off)
        {
            _blinkClock = 0f;
            _blinkOn = false;
        }
        else
        {
            _blinkClock += dt;
            // On for the first half of each period, starting on the moment they are switched on.
            _blinkOn = _blinkClock * BlinkHz % 1f < 0.5f;
        }
        var left = _blinkOn && (indicators == IndicatorState.Left || indicators == IndicatorState.All);
        var right = _blinkOn && (indicators == IndicatorState.Right || indicators == IndicatorState.All);
        SetLamps(LeftIndicatorLamps, left);
        SetLamps(RightIndicatorLamps, right);
        var braking = _brakeApplied > 0.05f;
        if (braking != _lampsBraking)
        {
            _lampsBraking = braking;
            SetLamps(BrakeLamps, braking);
        }
        var reverse = Gear < 0;
        if (reverse != _lampsReverse)
        {
            _lampsReverse = reverse;
            SetLamps(ReverseLamps, reverse);
        }
    }

    private static void SetLamps(List<MeshRenderer> lamps, bool on)
    {
        for (var i = 0; i < lamps.Count; i++)
        {
            lamps[i].Enabled = on;
        }
    }

    private void UpdateWheelVisuals(float dt)
    {
        for (var i = 0; i < 4; i++)
        {
            var visual = WheelVisuals[i];
            if (visual is null)
            {
                continue;
            }
            ref var w = ref _wheels[i];
            var drop = (1f - w.Compression) * Tuning.SuspensionTravel;
            w.Roll += w.SpinSpeed * dt;
            var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitX, w.Roll);
            var steer = w.Front ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, _steerAngle * MathUtil.Deg2Rad) : Quaternion.Identity;
            visual.LocalPosition = w.Anchor - new Vector3(0f, drop, 0f);
            visual.LocalRotation = steer * roll;
        }
    }

    private struct Wheel
    {
        public bool Front;
        public bool Left;
        public bool Driven;
        public Vector3 Anchor;
        public float Stiffness;
        public float Damping;
        public bool Grounded;
        public float Compression;
        public float PreviousCompression;
        public Vector3 ContactPoint;
        public Vector3 ContactNormal;
        public float Load;
        public float Skid;
        public float SpinSpeed;
        public float Roll;
    }
}
