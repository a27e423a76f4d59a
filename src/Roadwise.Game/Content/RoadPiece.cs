using System.Numerics;

namespace Roadwise.Game.Content;

/// <summary>
/// Something a level stands on a road, checked against its map: for traffic going
/// <see cref="From"/> to <see cref="To"/>, <see cref="Distance"/> metres from the centre of the
/// first. <see cref="Position"/> is where its builder puts it (on the road surface) and
/// <see cref="Yaw"/> the heading of that traffic.
/// </summary>
public sealed record RoadPiece(RoadNode From, RoadNode To, float Distance, Vector3 Position, float Yaw)
{
    /// <summary>Depth of a stop zone along the road, metres; it ends at the painted line.</summary>
    public const float StopZoneDepth = 6f;

    /// <summary>Depth of a speed-limit sign's trigger along the road, metres.</summary>
    public const float SpeedLimitZoneDepth = 2f;

    /// <summary>A speed-limit sign's limit, km/h; 0 for other pieces.</summary>
    public int Limit { get; init; }

    /// <summary>A parked car's index into <see cref="VehicleModels.ParkedLooks"/>; 0 for other pieces.</summary>
    public int Look { get; init; }
}
