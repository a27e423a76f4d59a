using System.Numerics;

namespace Roadwise.Game.Content;

/// <summary>A stop line across the right-hand lane: <see cref="RoadPiece.Position"/> is the line's middle.</summary>
public sealed record StopPiece(RoadNode From, RoadNode To, float Distance, Vector3 Position, float Yaw)
    : RoadPiece(From, To, Distance, Position, Yaw)
{
    /// <summary>Depth of the stop zone along the road, metres; it ends at the painted line.</summary>
    public const float ZoneDepth = 6f;
}
