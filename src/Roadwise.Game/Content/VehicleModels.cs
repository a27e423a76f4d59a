using System.Numerics;
using Roadwise.Engine;

namespace Roadwise.Game.Content;

/// <summary>
/// The numbers of every car model: the drivable ones in the order of the vehicle list, and the
/// parked cars' looks, which share their shapes.
/// </summary>
public static class VehicleModels
{
    public static readonly VehicleTuning Hatchback = new VehicleTuning
    {
        Name = "hatchback",
        Mass = 1150f,
        CenterOfMass = new Vector3(0f, 0.40f, 0.15f),
        Wheelbase = 2.45f,
        Track = 1.47f,
        WheelRadius = 0.30f,
        WheelCenterHeight = 0.30f,
        BodySize = new Vector3(1.70f, 0.70f, 3.85f),
        BodyLift = 0.30f,
        CabinSize = new Vector3(1.52f, 0.62f, 2.05f),
        CabinOffsetZ = -0.35f,
        PeakTorque = 175f,
        DragArea = 0.74f,
        MaxSteerAngle = 33f,
        PaintColor = new Color(0.82f, 0.12f, 0.10f),
    };

    public static readonly VehicleTuning Saloon = new VehicleTuning
    {
        Name = "saloon",
        Mass = 1420f,
        CenterOfMass = new Vector3(0f, 0.42f, 0.12f),
        Wheelbase = 2.72f,
        Track = 1.56f,
        WheelRadius = 0.32f,
        WheelCenterHeight = 0.32f,
        BodySize = new Vector3(1.80f, 0.70f, 4.60f),
        BodyLift = 0.32f,
        CabinSize = new Vector3(1.62f, 0.60f, 2.30f),
        CabinOffsetZ = -0.20f,
        MaxSteerAngle = 36f,
        PeakTorque = 205f,
        DragArea = 0.86f,
        GearRatios = [3.30f, 2.00f, 1.40f, 1.08f, 0.86f, 0.70f],
        PaintColor = new Color(0.12f, 0.25f, 0.62f),
    };

    public static readonly VehicleTuning Suv = new VehicleTuning
    {
        Name = "suv",
        Mass = 1780f,
        CenterOfMass = new Vector3(0f, 0.55f, 0.10f),
        Wheelbase = 2.70f,
        Track = 1.64f,
        WheelRadius = 0.36f,
        WheelCenterHeight = 0.36f,
        SuspensionTravel = 0.34f,
        BodySize = new Vector3(1.88f, 0.92f, 4.50f),
        BodyLift = 0.40f,
        CabinSize = new Vector3(1.74f, 0.66f, 2.60f),
        CabinOffsetZ = -0.30f,
        MaxSteerAngle = 36f,
        PeakTorque = 285f,
        DragArea = 1.2f,
        FrontWheelDrive = true,
        RearWheelDrive = true,
        AntiRoll = 1.2f,
        PaintColor = new Color(0.22f, 0.30f, 0.22f),
    };

    /// <summary>The drivable cars, in the order of the vehicle list.</summary>
    public static IReadOnlyList<VehicleTuning> All { get; } = [Hatchback, Saloon, Suv];

    /// <summary>
    /// Shapes of the hatchback, the saloon and the SUV in other paints, so a parked car is never
    /// mistaken for the player's.
    /// </summary>
    public static IReadOnlyList<VehicleTuning> ParkedLooks { get; } =
    [
        Hatchback.Repainted("parked hatchback", new Color(0.86f, 0.84f, 0.78f)),
        Saloon.Repainted("parked saloon", new Color(0.55f, 0.57f, 0.60f)),
        Suv.Repainted("parked suv", new Color(0.85f, 0.62f, 0.12f)),
    ];
}
