using System.Numerics;

namespace Roadwise.Game.Content;

/// <summary>
/// A zebra crossing: across <see cref="Road"/> at <see cref="Distance"/> metres from the centre of
/// its end A, <see cref="Centre"/> on the road's centre line; its stripes run along the road.
/// </summary>
public sealed record ZebraCrossing(RoadSegment Road, float Distance, Vector3 Centre)
{
    /// <summary>How much road a crossing covers, along it, metres.</summary>
    public const float Width = 3f;

    /// <summary>Heading of the road (A to B), degrees about Y.</summary>
    public float Yaw => Road.YawFrom(Road.A, Distance);

    /// <summary>Whether a distance from A along the same road lies within <paramref name="margin"/> of the crossing's stripes.</summary>
    public bool Near(RoadSegment road, float distanceFromA, float margin) =>
        road == Road && MathF.Abs(distanceFromA - Distance) <= Width / 2f + margin;
}
