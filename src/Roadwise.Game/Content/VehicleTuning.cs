using System.Numerics;
using Roadwise.Engine;

namespace Roadwise.Game.Content;

/// <summary>
/// The numbers that make one model of car: size, mass, engine, gearing, suspension and tyres.
/// Lengths in metres, the car's origin on the ground under the middle of the body, +Z forward.
/// </summary>
public sealed class VehicleTuning
{
    public string Name = "car";

    public float Mass = 1300f;

    /// <summary>Centre of mass relative to the origin: low and a little forward (engine in front).</summary>
    public Vector3 CenterOfMass = new(0f, 0.42f, 0.15f);

    public float Wheelbase = 2.55f;

    public float Track = 1.50f;

    public float WheelRadius = 0.31f;

    public float WheelWidth = 0.2f;

    /// <summary>Height of the wheel centres above the origin when the springs are at rest length.</summary>
    public float WheelCenterHeight = 0.31f;

    public float SuspensionTravel = 0.30f;

    /// <summary>Fraction of the travel the springs sink under the car's own weight.</summary>
    public float StaticSag = 0.40f;

    /// <summary>0..1 of critical damping.</summary>
    public float DampingRatio = 0.45f;

    /// <summary>Anti-roll stiffness as a share of the spring rate.</summary>
    public float AntiRoll = 0.8f;

    public float TyreGrip = 1.05f;

    /// <summary>Lateral force per radian of slip, per newton of load.</summary>
    public float CorneringStiffness = 9f;

    public float RollingResistance = 0.013f;

    /// <summary>Drag coefficient times frontal area (m²).</summary>
    public float DragArea = 0.72f;

    public float IdleRpm = 850f;

    public float PeakTorqueRpm = 3800f;

    public float RedlineRpm = 6500f;

    public float PeakTorque = 200f;

    /// <summary>Share of the peak torque still there at idle and at the redline.</summary>
    public float TorqueAtIdle = 0.55f;

    public float TorqueAtRedline = 0.72f;

    /// <summary>Engine braking torque at the redline with the throttle shut, N·m.</summary>
    public float EngineBrakeTorque = 60f;

    public float[] GearRatios = [3.45f, 2.05f, 1.42f, 1.10f, 0.89f, 0.74f];

    public float ReverseRatio = 3.3f;

    public float FinalDrive = 3.85f;

    public float DrivetrainEfficiency = 0.88f;

    /// <summary>Up-shift and down-shift points of the automatic.</summary>
    public float ShiftUpRpm = 5600f;

    public float ShiftDownRpm = 2200f;

    /// <summary>Total brake force at full brake as a share of the car's weight (the tyres limit it to their grip).</summary>
    public float BrakeStrength = 1.3f;

    public float HandbrakeStrength = 0.7f;

    /// <summary>Front/rear brake split.</summary>
    public float FrontBrakeShare = 0.62f;

    public bool FrontWheelDrive = true;

    public bool RearWheelDrive;

    /// <summary>Steering lock of the front wheels at walking pace, degrees.</summary>
    public float MaxSteerAngle = 31f;

    /// <summary>The least steering lock at any speed, degrees.</summary>
    public float HighSpeedSteerAngle = 2f;

    /// <summary>How fast the steering input follows the keys and returns to centre, per second.</summary>
    public float SteerSpeed = 2.6f;

    public float SteerReturnSpeed = 3.5f;

    // Body shape for the meshes and colliders.
    public Vector3 BodySize = new(1.72f, 0.75f, 3.95f);

    public float BodyLift = 0.32f;

    public Vector3 CabinSize = new(1.55f, 0.62f, 2.1f);

    public float CabinOffsetZ = -0.25f;

    /// <summary>How high a rear wing stands over the boot lid; 0: none.</summary>
    public float SpoilerHeight;

    /// <summary>Bars along and across the roof (an off-roader's).</summary>
    public bool RoofRack;

    public Color PaintColor = new(0.8f, 0.1f, 0.1f);

    public float FrontOverhang => BodySize.Z / 2f - Wheelbase / 2f;

    /// <summary>The same car in another paint (parked cars, a second player's car).</summary>
    public VehicleTuning Repainted(string name, Color paint)
    {
        var copy = (VehicleTuning)MemberwiseClone();
        copy.Name = name;
        copy.PaintColor = paint;
        return copy;
    }
}
