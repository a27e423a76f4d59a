using System.Numerics;
using Roadwise.Engine;

namespace Roadwise.Game.Content;

/// <summary>
/// One model of traffic vehicle: its body style, outer size (width, height, length, metres, the
/// origin on the road under the middle of the wheelbase, +z forward), wheels and the paints it
/// comes in. Every vehicle of a model and paint shares one set of meshes.
/// </summary>
public sealed class TrafficVehicleModel
{
    public required string Name { get; init; }

    public required TrafficVehicleKind Kind { get; init; }

    public required Vector3 Size { get; init; }

    public required float WheelRadius { get; init; }

    /// <summary>Distance between the left and right wheel centres.</summary>
    public required float Track { get; init; }

    /// <summary>Axle positions along the body, front first.</summary>
    public required float[] Axles { get; init; }

    public required Color[] Paints { get; init; }

    /// <summary>
    /// How quickly it turns towards its next node (the curved mover's interpolation factor per
    /// second): a long vehicle turns more slowly, so it swings wider at corners as a real one does.
    /// </summary>
    public float TurnRate { get; init; } = 5f;

    public float Length => Size.Z;

    public float HalfLength => Size.Z * 0.5f;

    public float Width => Size.X;

    public static readonly TrafficVehicleModel Hatchback = new()
    {
        Name = "hatchback",
        Kind = TrafficVehicleKind.CAR,
        Size = new Vector3(1.72f, 1.48f, 3.9f),
        WheelRadius = 0.3f,
        Track = 1.47f,
        Axles = [1.22f, -1.23f],
        Paints = [Hex("#c73a2f"), Hex("#e8e6df"), Hex("#2f5d9e"), Hex("#3d3f44"), Hex("#d9a72b"), Hex("#5f8f4a"), Hex("#9aa1a8")],
    };

    public static readonly TrafficVehicleModel Saloon = new()
    {
        Name = "saloon",
        Kind = TrafficVehicleKind.CAR,
        Size = new Vector3(1.8f, 1.45f, 4.6f),
        WheelRadius = 0.32f,
        Track = 1.56f,
        Axles = [1.36f, -1.36f],
        Paints = [Hex("#1f2a44"), Hex("#b8bcc2"), Hex("#7a1f24"), Hex("#f0efe9"), Hex("#2b2c30"), Hex("#3f6f7c")],
    };

    public static readonly TrafficVehicleModel Van = new()
    {
        Name = "van",
        Kind = TrafficVehicleKind.VAN,
        Size = new Vector3(1.98f, 2.3f, 5.1f),
        WheelRadius = 0.36f,
        Track = 1.7f,
        Axles = [1.7f, -1.6f],
        Paints = [Hex("#f2f2ee"), Hex("#c9ccd0"), Hex("#b7342c"), Hex("#24549a")],
        TurnRate = 4.5f,
    };

    public static readonly TrafficVehicleModel Bus = new()
    {
        Name = "bus",
        Kind = TrafficVehicleKind.BUS,
        Size = new Vector3(2.5f, 3.0f, 11f),
        WheelRadius = 0.5f,
        Track = 2.05f,
        Axles = [3.2f, -2.8f],
        Paints = [Hex("#c8302a"), Hex("#2f7d4c"), Hex("#e39b1c")],
        TurnRate = 3.5f,
    };

    public static readonly TrafficVehicleModel Lorry = new()
    {
        Name = "lorry",
        Kind = TrafficVehicleKind.LORRY,
        Size = new Vector3(2.5f, 3.4f, 8.6f),
        WheelRadius = 0.5f,
        Track = 2.05f,
        Axles = [2.9f, -1.6f, -2.9f],
        Paints = [Hex("#1d4f91"), Hex("#b22a24"), Hex("#e9e6dc"), Hex("#2c6b3a")],
        TurnRate = 3.5f,
    };

    public static readonly TrafficVehicleModel Coach = new()
    {
        Name = "coach",
        Kind = TrafficVehicleKind.COACH,
        Size = new Vector3(2.5f, 3.5f, 12f),
        WheelRadius = 0.5f,
        Track = 2.05f,
        Axles = [3.8f, -2.9f, -4.2f],
        Paints = [Hex("#f3f3ef"), Hex("#27467f"), Hex("#5a5d63")],
        TurnRate = 3.2f,
    };

    /// <summary>Every model, in the order the map files name them by.</summary>
    public static IReadOnlyList<TrafficVehicleModel> All { get; } = [Hatchback, Saloon, Van, Bus, Lorry, Coach];

    /// <summary>The model of that name, or null.</summary>
    public static TrafficVehicleModel? Named(string? name)
    {
        foreach (var m in All)
        {
            if (m.Name == name)
            {
                return m;
            }
        }
        return null;
    }

    public override string ToString() => Name;

    private static Color Hex(string hex) => Color.FromHex(hex);
}
