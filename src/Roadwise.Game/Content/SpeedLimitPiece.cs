using System.Numerics;

namespace Roadwise.Game.Content;

/// <summary>
/// A speed-limit sign and the trigger across the lane it covers: <see cref="RoadPiece.Position"/>
/// is the lane's middle there, <see cref="Limit"/> the limit from there on, km/h.
/// </summary>
public sealed record SpeedLimitPiece(RoadNode From, RoadNode To, float Distance, Vector3 Position, float Yaw, int Limit)
    : RoadPiece(From, To, Distance, Position, Yaw)
{
    /// <summary>Depth of the sign's trigger along the road, metres.</summary>
    public const float ZoneDepth = 2f;
}
