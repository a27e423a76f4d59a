using System.Numerics;
using Roadwise.Engine;

namespace Roadwise.Game.Platform;

/// <summary>
/// The car's fixed step, one stage after another: the springs find the ground, the engine and
/// gearbox give the drive, the tyres turn drive, brakes and cornering into forces within their
/// grip, and the air holds the car back.
/// </summary>
public sealed partial class VehicleController
{
    /// <summary>Each wheel casts from its anchor down along the car's up; spring, damper and anti-roll push back.</summary>
    private void Suspension(float dt, Transform t)
    {
        var up = t.Up;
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
    }

    /// <summary>Engine speed from the wheels (or free revving in neutral), the automatic's shifts, and the force at the driven wheels.</summary>
    private float Drivetrain(float dt)
    {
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
        return driveForce;
    }

    /// <summary>What each contact patch wants — drive, brakes, handbrake, rolling and cornering — limited by its grip.</summary>
    private void Tyres(float dt, Vector3 up, Vector3 forward, float driveForce)
    {
        var steerRad = _steerAngle * MathUtil.Deg2Rad;
        var drivenCount = 0;
        for (var i = 0; i < 4; i++)
        {
            if (_wheels[i].Driven)
            {
                drivenCount++;
            }
        }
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
    }

    private void Drag(Vector3 velocity)
    {
        var speed = velocity.Length();
        if (speed > 0.01f)
        {
            _body.AddForce(-velocity * (0.5f * AirDensity * Tuning.DragArea * speed));
        }
    }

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
}
