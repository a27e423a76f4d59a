using System.Numerics;

namespace Roadwise.Game.Content;

/// <summary>One lane path of the motorway: how far right of the centre line it runs, whether it is driven from its last node to its first, and its nodes (node i beside waypoint i).</summary>
public sealed record HighwayLane(float Lateral, bool Inverted, IReadOnlyList<Vector3> Nodes);
