using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Content;

namespace Roadwise.Game.Platform;

/// <summary>
/// The drivable car: a rigid body on four ray-cast wheels with springs, tyres limited by a friction
/// circle, an engine with a torque curve, an automatic or manual gearbox, brakes and blinkers. The
/// game reads and writes only the lower-case members; everything else is the car's own business.
/// </summary>
public sealed class VehicleController : Behaviour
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
        var up = t.Up;
        var forward = t.Forward;
        var velocity = _body.Velocity;
        ForwardSpeed = Vector3.Dot(velocity, forward);
        speedKmh = velocity.Length() * KmhPerMs;

        ResolvePedals();
        var steerRad = _steerAngle * MathUtil.Deg2Rad;

        // Suspension: each wheel casts from its anchor down along the car's up.
        var reach = Tuning.SuspensionTravel + Tuning.WheelRadius;
        var groundedCount = 0;
        for (var i = 0; i < 4; i++)
        {
            ref var w = ref _wheels[i];
            var anchor = t.TransformPoint(w.Anchor);
            w.PreviousCompression = w.Compression;
            if (World.Physics.Raycast(anchor, -up, reach, PhysicsWorld.DefaultRaycastLayers, out var hit, _body))
            {
                w.Grounded = true;
                w.Compression = Math.Clamp((reach - hit.Distance) / Tuning.SuspensionTravel, 0f, 1f);
                w.ContactPoint = hit.Point;
                w.ContactNormal = hit.Normal;
                groundedCount++;
            }
            else
            {
                w.Grounded = false;
                w.Compression = 0f;
            }
        }
        Grounded = groundedCount > 0;

        // Spring, damper and the anti-roll bars (they push the difference between left and right).
        for (var i = 0; i < 4; i++)
        {
            ref var w = ref _wheels[i];
            if (!w.Grounded)
            {
                w.Load = 0f;
                continue;
            }
            var x = w.Compression * Tuning.SuspensionTravel;
            var v = (w.Compression - w.PreviousCompression) * Tuning.SuspensionTravel / dt;
            var other = _wheels[i ^ 1];
            var roll = (w.Compression - other.Compression) * Tuning.SuspensionTravel * w.Stiffness * Tuning.AntiRoll;
            var force = Math.Max(0f, w.Stiffness * x + w.Damping * v + roll);
            w.Load = force;
            _body.AddForceAtPosition(up * force, w.ContactPoint);
        }

        // Engine and gearbox.
        var drivenCount = 0;
        for (var i = 0; i < 4; i++)
        {
            if (_wheels[i].Driven)
            {
                drivenCount++;
            }
        }
        var ratio = CurrentRatio();
        var wheelRpm = MathF.Abs(ForwardSpeed) / Tuning.WheelRadius * 60f / (2f * MathF.PI);
        var engineFromWheels = wheelRpm * MathF.Abs(ratio) * Tuning.FinalDrive;
        var freeRev = Tuning.IdleRpm + (Tuning.RedlineRpm - Tuning.IdleRpm) * 0.9f * _throttleApplied;
        var targetRpm = Gear == 0 ? freeRev : Math.Max(Tuning.IdleRpm, engineFromWheels);
        _rpm = Math.Min(Tuning.RedlineRpm, Gear == 0 ? MathUtil.MoveTowards(_rpm, targetRpm, 6000f * dt) : targetRpm);
        if (VehicleSettings.Instance.automaticGear)
        {
            AutoShift();
        }
        var driveForce = 0f;
        if (Gear != 0)
        {
            var overRev = engineFromWheels >= Tuning.RedlineRpm;
            var torque = overRev ? 0f : EngineTorque(_rpm) * _throttleApplied;
            var engineBrake = (1f - _throttleApplied) * Tuning.EngineBrakeTorque * MathUtil.InverseLerp(Tuning.IdleRpm, Tuning.RedlineRpm, engineFromWheels);
            var sign = Gear < 0 ? -1f : 1f;
            driveForce = sign * torque * MathF.Abs(ratio) * Tuning.FinalDrive * Tuning.DrivetrainEfficiency / Tuning.WheelRadius;
            // Engine braking only works against the direction of travel in gear.
            var movingInGearDirection = ForwardSpeed * sign > 0.5f;
            if (movingInGearDirection)
            {
                driveForce -= sign * engineBrake * MathF.Abs(ratio) * Tuning.FinalDrive / Tuning.WheelRadius;
            }
        }

        // Tyres: what each contact patch wants, limited by its grip.
        var steerRotation = Quaternion.CreateFromAxisAngle(up, steerRad);
        var steeredForward = Vector3.Transform(forward, steerRotation);
        var brakeTotal = _brakeApplied * Tuning.BrakeStrength * Tuning.Mass * Gravity;
        var maxSkid = 0f;
        for (var i = 0; i < 4; i++)
        {
            ref var w = ref _wheels[i];
            if (!w.Grounded || w.Load <= 0f)
            {
                w.Skid = 0f;
                continue;
            }
            var n = w.ContactNormal;
            var wheelForward = w.Front ? steeredForward : forward;
            // Project onto the ground plane at the contact.
            wheelForward = Vector3.Normalize(wheelForward - n * Vector3.Dot(wheelForward, n));
            var wheelSide = Vector3.Cross(n, wheelForward);
            var pv = _body.GetPointVelocity(w.ContactPoint);
            var vLong = Vector3.Dot(pv, wheelForward);
            var vLat = Vector3.Dot(pv, wheelSide);

            var grip = Tuning.TyreGrip * w.Load;
            // Mass this wheel can stop within one step: used to cancel slow sliding exactly
            // instead of overshooting, so a braked car stands still.
            var wheelMass = w.Load / Gravity;

            // Lateral: slip-angle model at speed, exact cancelling near standstill.
            var slipAngle = MathF.Atan2(vLat, Math.Max(MathF.Abs(vLong), 0.5f));
            var lateral = -Tuning.CorneringStiffness * slipAngle * w.Load;
            var cancelLat = -vLat * wheelMass / dt;
            if (MathF.Abs(cancelLat) < MathF.Abs(lateral))
            {
                lateral = cancelLat;
            }

            // Longitudinal: drive, brakes, handbrake, rolling resistance.
            var longitudinal = w.Driven && drivenCount > 0 ? driveForce / drivenCount : 0f;
            var share = w.Front ? Tuning.FrontBrakeShare : 1f - Tuning.FrontBrakeShare;
            var brakeForce = brakeTotal * share / 2f;
            if (!w.Front && _input.Handbrake && controlEnabled)
            {
                brakeForce += Tuning.HandbrakeStrength * Tuning.Mass * Gravity / 2f;
            }
            brakeForce += Tuning.RollingResistance * w.Load;
            // Brakes act like static friction: whatever force (up to their strength) brings the
            // wheel's speed to zero this step, so they stop the car without pushing it back.
            var ideal = -vLong * wheelMass / dt - longitudinal;
            longitudinal += Math.Clamp(ideal, -brakeForce, brakeForce);

            // Friction circle.
            var total = MathF.Sqrt(longitudinal * longitudinal + lateral * lateral);
            var lockedRear = !w.Front && _input.Handbrake && controlEnabled && MathF.Abs(vLong) > 1f;
            var limit = lockedRear ? grip * 0.6f : grip;
            if (total > limit)
            {
                var scale = limit / total;
                longitudinal *= scale;
                lateral *= scale;
                w.Skid = (total - limit) / Math.Max(1f, w.Load) * 10f;
            }
            else
            {
                w.Skid = 0f;
            }
            if (lockedRear)
            {
                w.Skid = Math.Max(w.Skid, MathF.Abs(vLat) + MathF.Abs(vLong) * 0.3f);
            }
            maxSkid = Math.Max(maxSkid, w.Skid);
            w.SpinSpeed = vLong / Tuning.WheelRadius;
            _body.AddForceAtPosition(wheelForward * longitudinal + wheelSide * lateral, w.ContactPoint);
        }
        MaxSkid = maxSkid;

        // Air drag.
        var speed = velocity.Length();
        if (speed > 0.01f)
        {
            _body.AddForce(-velocity * (0.5f * AirDensity * Tuning.DragArea * speed));
        }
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

    private void AutoShift()
    {
        if (Gear <= 0)
        {
            return;
        }
        var gears = Tuning.GearRatios.Length;
        var wheelRpm = MathF.Abs(ForwardSpeed) / Tuning.WheelRadius * 60f / (2f * MathF.PI);
        if (Gear < gears && wheelRpm * Tuning.GearRatios[Gear - 1] * Tuning.FinalDrive > Tuning.ShiftUpRpm)
        {
            Gear++;
        }
        else if (Gear > 1 && wheelRpm * Tuning.GearRatios[Gear - 2] * Tuning.FinalDrive < Tuning.ShiftDownRpm * 1.9f)
        {
            // Only drop a gear when the lower one would not be near the redline.
            var lowerRpm = wheelRpm * Tuning.GearRatios[Gear - 2] * Tuning.FinalDrive;
            if (lowerRpm < Tuning.ShiftUpRpm * 0.85f && wheelRpm * Tuning.GearRatios[Gear - 1] * Tuning.FinalDrive < Tuning.ShiftDownRpm)
            {
                Gear--;
            }
        }
    }

    /// <summary>Manual gearbox: up through N to 1..top, down to N and R.</summary>
    public void ShiftManual(int direction)
    {
        var top = Tuning.GearRatios.Length;
        Gear = Math.Clamp(Gear + Math.Sign(direction), -1, top);
    }

    /// <summary>Selects a gear directly (-1 reverse, 0 neutral, 1..top).</summary>
    public void SetGear(int gear) => Gear = Math.Clamp(gear, -1, Tuning.GearRatios.Length);

    private float CurrentRatio() => Gear switch
    {
        0 => 0f,
        < 0 => -Tuning.ReverseRatio,
        _ => Tuning.GearRatios[Math.Min(Gear, Tuning.GearRatios.Length) - 1],
    };

    /// <summary>A smooth curve: rising from idle to the peak, falling towards the redline.</summary>
    public float EngineTorque(float rpm)
    {
        if (rpm <= Tuning.PeakTorqueRpm)
        {
            var t = MathUtil.InverseLerp(Tuning.IdleRpm, Tuning.PeakTorqueRpm, rpm);
            return Tuning.PeakTorque * (Tuning.TorqueAtIdle + (1f - Tuning.TorqueAtIdle) * (1f - (1f - t) * (1f - t)));
        }
        var u = MathUtil.InverseLerp(Tuning.PeakTorqueRpm, Tuning.RedlineRpm, rpm);
        return Tuning.PeakTorque * (1f - (1f - Tuning.TorqueAtRedline) * u * u);
    }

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
