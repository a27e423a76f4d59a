using System.Numerics;

namespace Roadwise.Game.Content;

/// <summary>
/// Lines on a map's roads: the middle of the right-hand lane through a chain of intersections,
/// straight across a junction or round the lane's arc for a turn (round the kerb's corner to the
/// right, wide across the junction to the left), and the pavements and zebra crossings of a walk.
/// </summary>
public static class LaneGeometry
{
    /// <summary>Points on a quarter turn's arc after the one where it leaves the straight lane.</summary>
    public const int ArcSteps = 6;

    /// <summary>Points along the middle of the right-hand lane of every road on the way, in driving order.</summary>
    public static List<Vector3> Lane(MapData map, IReadOnlyList<RoadNode> through, bool loop, float spacing)
    {
        ArgumentNullException.ThrowIfNull(map);
        ArgumentNullException.ThrowIfNull(through);
        var points = new List<Vector3>();
        var n = through.Count;
        var legs = loop ? n : n - 1;
        for (var i = 0; i < legs; i++)
        {
            var from = through[i];
            var to = through[(i + 1) % n];
            var road = map.RoadBetween(from, to) ?? throw new ArgumentException($"no road joins {from} and {to}");
            var dir = road.DirectionFrom(from);
            var right = new Vector3(dir.Z, 0f, -dir.X);
            var a = from.Position + dir * map.JunctionReach + right * (map.LaneWidth / 2f);
            var b = to.Position - dir * map.JunctionReach + right * (map.LaneWidth / 2f);
            // After a junction its exit point is already there: it is this leg's start.
            Straight(points, a, b, spacing, includeEnd: true, includeStart: i == 0);
            var isLast = i == legs - 1;
            if (isLast && !loop)
            {
                break;
            }
            var next = through[(i + 2) % n];
            Junction(points, map, from, to, next, spacing);
            if (isLast)
            {
                // The loop closes where it began: the first leg's first point follows.
                points.RemoveAt(points.Count - 1);
            }
        }
        return points;
    }

    /// <summary>
    /// Points across junction <paramref name="at"/> for a car coming from <paramref name="from"/>
    /// and going on to <paramref name="to"/>, after the lane's entry point up to its exit point.
    /// </summary>
    public static void Junction(List<Vector3> points, MapData map, RoadNode from, RoadNode at, RoadNode to, float spacing)
    {
        var lane = map.LaneWidth / 2f;
        var reach = map.JunctionReach;
        var inDir = map.RoadBetween(from, at)!.DirectionFrom(from);
        var inRight = new Vector3(inDir.Z, 0f, -inDir.X);
        var turn = map.QuarterTurns(from, at, to);
        var entry = at.Position - inDir * reach + inRight * lane;
        if (turn == (int)RouteTurn.FORWARD)
        {
            Straight(points, entry, at.Position + inDir * reach + inRight * lane, spacing, includeEnd: true, includeStart: false);
            return;
        }
        if (turn == 0)
        {
            throw new ArgumentException($"from {from} over {at} back to {to} turns round");
        }
        // Centred on the corner the car turns towards, the arc meets both lanes at the junction's reach.
        var side = turn == (int)RouteTurn.RIGHT ? 1f : -1f;
        var centre = at.Position - inDir * reach + inRight * (side * reach);
        var radius = reach - side * lane;
        var steps = side > 0f ? ArcSteps : ArcSteps + 2;
        for (var k = 1; k <= steps; k++)
        {
            var angle = k * MathF.PI / 2f / steps;
            points.Add(centre + radius * (-inRight * side * MathF.Cos(angle) + inDir * MathF.Sin(angle)));
        }
    }

    /// <summary>Adds the points from a to b at most <paramref name="spacing"/> apart.</summary>
    public static void Straight(List<Vector3> points, Vector3 a, Vector3 b, float spacing, bool includeEnd, bool includeStart = true)
    {
        var length = Vector3.Distance(a, b);
        var steps = Math.Max(1, (int)MathF.Ceiling(length / spacing));
        for (var k = includeStart ? 0 : 1; k < steps; k++)
        {
            points.Add(Vector3.Lerp(a, b, (float)k / steps));
        }
        if (includeEnd)
        {
            points.Add(b);
        }
    }

    /// <summary>Length of a polyline, closed when it loops.</summary>
    public static float Length(IReadOnlyList<Vector3> points, bool loop)
    {
        var length = 0f;
        for (var i = 1; i < points.Count; i++)
        {
            length += Vector3.Distance(points[i - 1], points[i]);
        }
        if (loop && points.Count > 1)
        {
            length += Vector3.Distance(points[^1], points[0]);
        }
        return length;
    }

    /// <summary>The index of the point a distance along the polyline lies on or just past.</summary>
    public static int IndexAt(IReadOnlyList<Vector3> points, float distance)
    {
        var walked = 0f;
        for (var i = 1; i < points.Count; i++)
        {
            var step = Vector3.Distance(points[i - 1], points[i]);
            if (walked + step > distance)
            {
                return distance - walked < step / 2f ? i - 1 : i;
            }
            walked += step;
        }
        return points.Count - 1;
    }

    /// <summary>Where pedestrians walk on a pavement, from the road's centre line, metres.</summary>
    public static float PavementLine(MapData map) => map.HalfWidth + map.PavementWidth * 0.55f;

    /// <summary>
    /// A walk round a rectangle on one road: along the right-hand pavement (for traffic going
    /// <paramref name="from"/> to the road's other end) from <paramref name="start"/> to
    /// <paramref name="end"/> metres, over the road, back along the other pavement and over the road
    /// again. Pavement points stand on the kerb's top, road points on the asphalt.
    /// </summary>
    public static List<Vector3> Walk(MapData map, RoadSegment road, RoadNode from, float start, float end, float spacing)
    {
        ArgumentNullException.ThrowIfNull(map);
        ArgumentNullException.ThrowIfNull(road);
        var dir = road.DirectionFrom(from);
        var right = new Vector3(dir.Z, 0f, -dir.X);
        var origin = from.Position;
        var pavement = PavementLine(map);
        var up = new Vector3(0f, map.KerbHeight, 0f);
        Vector3 At(float along, float lateral) => origin + dir * along + right * lateral;
        var points = new List<Vector3>();
        Straight(points, At(start, pavement) + up, At(end, pavement) + up, spacing, includeEnd: false);
        Crossing(points, map, At(end, 0f), right, 1f, spacing);
        Straight(points, At(end, -pavement) + up, At(start, -pavement) + up, spacing, includeEnd: false);
        Crossing(points, map, At(start, 0f), right, -1f, spacing);
        return points;
    }

    /// <summary>From the pavement on one side (<paramref name="side"/> +1 is the right) over the kerbs and the road to the other side's kerb.</summary>
    private static void Crossing(List<Vector3> points, MapData map, Vector3 centre, Vector3 right, float side, float spacing)
    {
        var up = new Vector3(0f, map.KerbHeight, 0f);
        var road = new Vector3(0f, RoadSurface, 0f);
        var pavement = PavementLine(map);
        var kerb = map.HalfWidth;
        points.Add(centre + right * (side * pavement) + up);
        points.Add(centre + right * (side * (kerb + 0.25f)) + up);
        Straight(points, centre + right * (side * (kerb - 0.2f)) + road, centre - right * (side * (kerb - 0.2f)) + road, spacing, includeEnd: true);
        points.Add(centre - right * (side * (kerb + 0.25f)) + up);
    }

    /// <summary>Height of the drawn asphalt above the ground.</summary>
    public const float RoadSurface = 0.02f;
}
