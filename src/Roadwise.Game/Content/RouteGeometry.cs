using System.Numerics;

namespace Roadwise.Game.Content;

/// <summary>
/// Where a level's route runs on its map: a line of points along the right-hand lane (the start,
/// into and out of every intersection with an arc for each turn, the lane before the box, the
/// box's centre) that a driver can follow, the intersections it passes in order, and for each the
/// gate it enters by. Empty for a free-ride file.
/// </summary>
public sealed record RouteGeometry(IReadOnlyList<Vector3> Waypoints, IReadOnlyList<RoadNode> Passes, IReadOnlyList<int> EntryGates);
