using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Content;

namespace Roadwise.Game.Level;

/// <summary>
/// A level's way from the start to the finish: the turn at each intersection it passes, in order,
/// and a line of points along the right-hand lane (start, into and out of every intersection,
/// the parking box) that a driver can follow. A level read from its file also keeps its checked
/// data, so what it stands on the roads can be known without looking for it in the scene.
/// </summary>
public sealed class LevelRoute : Behaviour
{
    public List<RouteStep> steps = new();

    public List<Vector3> waypoints = new();

    /// <summary>The level's checked data; null for a level built by hand (a test's).</summary>
    public LevelData? level;
}
