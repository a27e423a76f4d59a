using System.Numerics;
using Roadwise.Game.Content;
using Roadwise.Game.Progression;
using Roadwise.Game.Scenes;

namespace Roadwise.Game.Tests.Content;

/// <summary>
/// Every map and level file in content/ loads, and what it describes can be driven: the network
/// hangs together, and each route keeps to the right-hand lane of real roads from the start to the
/// parking box, turning at each listed intersection the way the file says.
/// </summary>
public sealed class ContentFileTests
{
    [Theory]
    [MemberData(nameof(ContentFiles.Maps), MemberType = typeof(ContentFiles))]
    public void MapNetworkIsConnectedWithoutDeadEnds(string mapName)
    {
        var map = MapReader.Load(mapName);
        foreach (var node in map.Nodes)
        {
            Assert.True(node.Roads.Count >= 2, $"{node.Id} is a dead end");
        }
        var reached = new HashSet<RoadNode> { map.Nodes[0] };
        var queue = new Queue<RoadNode>(reached);
        while (queue.TryDequeue(out var n))
        {
            foreach (var road in n.Roads)
            {
                if (reached.Add(road.Other(n)))
                {
                    queue.Enqueue(road.Other(n));
                }
            }
        }
        Assert.Equal(map.Nodes.Count, reached.Count);
    }

    [Theory]
    [MemberData(nameof(ContentFiles.Levels), MemberType = typeof(ContentFiles))]
    public void LevelStartsInTheRightLaneFacingAlongTheRoad(string mapName, string levelName)
    {
        var map = MapReader.Load(mapName);
        var level = LevelReader.Load(map, levelName);
        var heading = Vector3.Transform(Vector3.UnitZ, level.StartRotation);
        Assert.True(map.IsOnRoad(level.StartPosition), $"start {level.StartPosition} is off the road");
        AssertInRightLane(map, level.StartPosition, heading, "start");
        // A car there fits on the road, nose and tail.
        Assert.True(map.IsOnRoad(level.StartPosition + heading * 2.5f) && map.IsOnRoad(level.StartPosition - heading * 2.5f));
    }

    [Theory]
    [MemberData(nameof(ContentFiles.Levels), MemberType = typeof(ContentFiles))]
    public void RouteKeepsToTheRightLaneAndTurnsAsTheFileSays(string mapName, string levelName)
    {
        var map = MapReader.Load(mapName);
        var level = LevelReader.Load(map, levelName);
        if (level.IsFreeRide)
        {
            Assert.Empty(level.Route.Waypoints);
            return;
        }
        var points = level.Route.Waypoints;
        Assert.Equal(level.StartPosition, points[0]);
        Assert.Equal(level.FinishPosition, points[^1]);
        for (var i = 0; i + 1 < points.Count; i++)
        {
            var direction = Vector3.Normalize(points[i + 1] - points[i]);
            foreach (var p in Samples(points[i], points[i + 1], 1f))
            {
                Assert.True(map.IsOnRoad(p), $"waypoint segment {i} leaves the road at {p}");
                AssertInRightLane(map, p, direction, $"segment {i}");
            }
        }
        // Consecutive intersections are joined by a road, and the turn is the one the line makes there.
        for (var i = 0; i + 1 < level.Route.Passes.Count; i++)
        {
            Assert.NotNull(map.RoadBetween(level.Route.Passes[i], level.Route.Passes[i + 1]));
        }
        for (var i = 0; i < level.Route.Passes.Count; i++)
        {
            var node = level.Route.Passes[i];
            var (before, after) = AroundNode(points, node.Position, map.JunctionReach + 1f);
            Assert.Equal(level.Steps[i].turn, TurnOf(before, after));
            Assert.Equal(node.Id, level.Steps[i].intersection);
        }
    }

    [Theory]
    [InlineData("city")]
    [InlineData("country")]
    public void A_maps_levels_run_from_a_short_first_drive_to_a_final_exam_that_meets_every_rule(string mapName)
    {
        var map = MapReader.Load(mapName);
        var levels = ContentCatalog.Current.Levels(mapName).Select(i => LevelReader.Load(map, ContentCatalog.LevelName(i)).Summary()).ToList();
        Assert.NotEmpty(levels);
        var first = levels[0];
        Assert.True(first.Junctions <= 1 && first.Left + first.Right == 0, "the first level goes straight on");
        if (levels.Count < MapSelector.GetLevelsCount(MapSelector.GetMapNumber(mapName)))
        {
            return;
        }
        var exam = levels[^1];
        Assert.Equal(levels.Max(l => l.Length), exam.Length);
        Assert.True(exam.Lights >= 2 && exam.Stops >= 2 && exam.ParkedCars >= 1 && exam.Left >= 2 && exam.Right >= 2,
            $"the final exam meets {exam}");
        Assert.True(exam.Limits.Distinct().Count() >= 2, "the final exam changes the limit");
        // Every rule is taught before the exam puts them together.
        Assert.Contains(levels.Take(8), l => l.Lights > 0);
        Assert.Contains(levels.Take(8), l => l.Stops > 0);
        Assert.Contains(levels.Take(10), l => l.ParkedCars > 0);
    }

    internal static IEnumerable<Vector3> Samples(Vector3 a, Vector3 b, float spacing)
    {
        var steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, b) / spacing));
        for (var s = 0; s <= steps; s++)
        {
            yield return Vector3.Lerp(a, b, s / (float)steps);
        }
    }

    private static float Length(IReadOnlyList<Vector3> points)
    {
        var total = 0f;
        for (var i = 0; i + 1 < points.Count; i++)
        {
            total += Vector3.Distance(points[i], points[i + 1]);
        }
        return total;
    }

    /// <summary>Outside junction boxes, a point moving along <paramref name="heading"/> is right of its road's centre line and inside the kerb.</summary>
    private static void AssertInRightLane(MapData map, Vector3 p, Vector3 heading, string what)
    {
        foreach (var node in map.Nodes)
        {
            if (Vector3.Distance(node.Position, p) < map.JunctionReach * 1.45f)
            {
                return;
            }
        }
        foreach (var road in map.Roads)
        {
            var (along, side) = road.ProjectBeyondEnds(p);
            if (along < 0f || along > road.Length || MathF.Abs(side) > map.HalfWidth)
            {
                continue;
            }
            // Round a bend the line's chords stray a degree or two from the road's own heading.
            var facing = Vector3.Dot(heading, road.Line.HeadingAt(along));
            Assert.True(MathF.Abs(facing) > 0.998f, $"{what} at {p} is not heading along {road}");
            var lateral = side * MathF.Sign(facing);
            Assert.True(lateral > 0.2f && lateral < map.HalfWidth - 0.2f, $"{what} at {p} is {lateral:F2} m right of {road}'s centre line");
            return;
        }
    }

    /// <summary>Directions of the waypoint line as it enters and leaves the circle round a junction.</summary>
    private static (Vector3 Before, Vector3 After) AroundNode(IReadOnlyList<Vector3> points, Vector3 centre, float radius)
    {
        var first = -1;
        var last = -1;
        for (var i = 0; i < points.Count; i++)
        {
            if (Vector3.Distance(points[i], centre) < radius)
            {
                first = first < 0 ? i : first;
                last = i;
            }
        }
        Assert.True(first > 0 && last + 1 < points.Count, $"the route does not pass {centre}");
        return (Vector3.Normalize(points[first] - points[first - 1]), Vector3.Normalize(points[last + 1] - points[last]));
    }

    /// <summary>The turn between two headings; junctions that are not right angles turn by as little as 60° or as much as 120°.</summary>
    private static RouteTurn TurnOf(Vector3 before, Vector3 after)
    {
        var degrees = RoadCurve.SignedAngle(before, after) * 180f / MathF.PI;
        return MathF.Abs(degrees) < 30f ? RouteTurn.FORWARD
            : degrees is > 55f and < 125f ? RouteTurn.RIGHT
            : degrees is < -55f and > -125f ? RouteTurn.LEFT
            : 0;
    }
}
