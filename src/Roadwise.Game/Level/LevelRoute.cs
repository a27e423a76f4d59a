using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Content;

namespace Roadwise.Game.Level;

/// <summary>
/// A level's way from the start to the finish: the turn at each intersection it passes, in order,
/// and a line of points along the right-hand lane (start, into and out of every intersection,
/// the parking box) that a driver can follow.
/// </summary>
public sealed class LevelRoute : Behaviour
{
    public List<RouteStep> steps = new();

    public List<Vector3> waypoints = new();

    /// <summary>The centre of each step's intersection, on the ground, in the order of <see cref="steps"/>.</summary>
    public List<Vector3> stepPositions = new();

    /// <summary>How far from its centre an intersection reaches (where its stop lines are).</summary>
    public float junctionReach = 10f;
}
