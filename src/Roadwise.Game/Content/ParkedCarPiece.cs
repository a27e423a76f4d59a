using System.Numerics;

namespace Roadwise.Game.Content;

/// <summary>
/// A parked car against the kerb: <see cref="RoadPiece.Position"/> is its centre on the ground,
/// <see cref="Look"/> the index of its look and <see cref="Shape"/> that look's numbers, which
/// decide how much road it takes.
/// </summary>
public sealed record ParkedCarPiece(RoadNode From, RoadNode To, float Distance, Vector3 Position, float Yaw, int Look, VehicleTuning Shape)
    : RoadPiece(From, To, Distance, Position, Yaw);
