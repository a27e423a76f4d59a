using System.Numerics;

namespace Roadwise.Game.Content;

/// <summary>
/// Something a level stands on a road, checked against its map: for traffic going
/// <see cref="From"/> to <see cref="To"/>, <see cref="Distance"/> metres from the centre of the
/// first. <see cref="Position"/> is where its builder puts it (on the road surface) and
/// <see cref="Yaw"/> the heading of that traffic. Each kind says what else it needs and how much
/// road it covers.
/// </summary>
public abstract record RoadPiece(RoadNode From, RoadNode To, float Distance, Vector3 Position, float Yaw);
