using System.Numerics;

namespace Roadwise.Game.Content;

/// <summary>
/// Lines on a map's roads: the middle of the right-hand lane through a chain of intersections,
/// along each road's line (following its bends), then the smooth way across each junction
/// (straight on, or round the lane's arc for a turn: round the kerb's corner to the right, wide
/// across the junction to the left), and the pavements and zebra crossings of a walk.
/// </summary>
public static class LaneGeometry
{
    /// <summary>Degrees of a turn's arc between two of its points: six to a quarter turn.</summary>
    public const float TurnStepDegrees = 15f;

    /// <summary>Degrees of a road's bend between two of its points.</summary>
    public const float BendStepDegrees = 5f;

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
            var start = map.ArmStart(road, from);
            if (i == 0)
            {
                points.Add(road.PointFrom(from, start, map.LaneWidth / 2f));
            }
            // After a junction its exit point is already there: it is this leg's start.
            Along(points, map, road, from, start, road.Length - map.ArmStart(road, to), spacing);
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
    /// Points along the right-hand lane of <paramref name="road"/> driven from <paramref name="from"/>,
    /// after <paramref name="a"/> metres up to <paramref name="b"/>, at most <paramref name="spacing"/>
    /// apart and close enough to follow its bends.
    /// </summary>
    public static void Along(List<Vector3> points, MapData map, RoadSegment road, RoadNode from, float a, float b, float spacing)
    {
        if (b <= a)
        {
            return;
        }
        var line = road.LineFrom(from);
        var stations = line.Stations(a, b, spacing, BendStepDegrees);
        for (var k = 1; k < stations.Count; k++)
        {
            points.Add(line.OffsetAt(stations[k], map.LaneWidth / 2f));
        }
    }

    /// <summary>
    /// Points across junction <paramref name="at"/> for a car coming from <paramref name="from"/>
    /// and going on to <paramref name="to"/>, after the lane's entry point (where the road in
    /// reaches the junction) up to its exit point (where the road out leaves it).
    /// </summary>
    public static void Junction(List<Vector3> points, MapData map, RoadNode from, RoadNode at, RoadNode to, float spacing)
    {
        if (map.QuarterTurns(from, at, to) == 0)
        {
            throw new ArgumentException($"from {from} over {at} back to {to} turns round");
        }
        var lane = map.LaneWidth / 2f;
        var road = map.RoadBetween(from, at)!;
        var onward = map.RoadBetween(at, to)!;
        var entry = road.Length - map.ArmStart(road, at);
        var exit = map.ArmStart(onward, at);
        var p0 = road.PointFrom(from, entry, lane);
        var p1 = onward.PointFrom(at, exit, lane);
        var across = RoadCurve.Join(p0, road.HeadingFrom(from, entry), p1, onward.HeadingFrom(at, exit)) ?? RoadCurve.Straight(p0, p1);
        var stations = across.Stations(0f, across.Length, spacing, TurnStepDegrees);
        for (var k = 1; k < stations.Count; k++)
        {
            points.Add(across.PointAt(stations[k]));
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

    /// <summary>A path's points in the order its path object holds them as nodes: last-travelled first when it is inverted.</summary>
    public static List<Vector3> Stored(IReadOnlyList<Vector3> travelled, bool inverted)
    {
        var stored = new List<Vector3>(travelled);
        if (inverted)
        {
            stored.Reverse();
        }
        return stored;
    }

    /// <summary>The node (as <see cref="Stored"/> orders them) a distance along the travelled order lies on or just past.</summary>
    public static int StoredIndexAt(IReadOnlyList<Vector3> travelled, bool inverted, float distance)
    {
        var index = IndexAt(travelled, distance);
        return inverted ? travelled.Count - 1 - index : index;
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
        var pavement = PavementLine(map);
        var up = new Vector3(0f, map.KerbHeight, 0f);
        Vector3 At(float along, float lateral) => road.PointFrom(from, along, lateral);
        Vector3 Right(float along) => RoadCurve.RightOf(road.HeadingFrom(from, along));
        var points = new List<Vector3>();
        Pavement(points, road, from, start, end, pavement, up, spacing);
        Crossing(points, map, At(end, 0f), Right(end), 1f, spacing);
        Pavement(points, road, from, end, start, -pavement, up, spacing);
        Crossing(points, map, At(start, 0f), Right(start), -1f, spacing);
        return points;
    }

    /// <summary>Points on a pavement at <paramref name="lateral"/> from the centre line, from one distance along the road towards another (the last left out).</summary>
    private static void Pavement(List<Vector3> points, RoadSegment road, RoadNode from, float a, float b, float lateral, Vector3 up, float spacing)
    {
        var line = road.LineFrom(from);
        var (lo, hi) = a < b ? (a, b) : (b, a);
        var stations = line.Stations(lo, hi, spacing, BendStepDegrees);
        if (a > b)
        {
            stations.Reverse();
        }
        for (var k = 0; k + 1 < stations.Count; k++)
        {
            points.Add(line.OffsetAt(stations[k], lateral) + up);
        }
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
