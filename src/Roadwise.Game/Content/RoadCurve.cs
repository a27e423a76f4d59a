using System.Numerics;

namespace Roadwise.Game.Content;

/// <summary>
/// A line on the ground made of straights and circular arcs that meet without a kink, measured
/// by the distance along it: the centre line of a road, or the lane a car follows. Laid out the
/// way road builders do it: straight runs between corner points, each corner rounded by an arc
/// of its own radius. Everything is on the ground plane (y = 0); headings are unit vectors, and
/// the right of a heading h is (h.z, 0, -h.x).
/// </summary>
public sealed class RoadCurve
{
    private readonly Piece[] _pieces;

    private RoadCurve(Piece[] pieces)
    {
        _pieces = pieces;
        Length = pieces.Length == 0 ? 0f : pieces[^1].Start + pieces[^1].Length;
    }

    /// <summary>Metres from its first point to its last, along the line.</summary>
    public float Length { get; }

    public Vector3 Start => PointAt(0f);

    public Vector3 End => PointAt(Length);

    /// <summary>Whether the line is one straight run.</summary>
    public bool IsStraight => _pieces.Length == 1 && _pieces[0].Radius == 0f;

    /// <summary>The arcs, as (distance where each begins, its length, its signed curvature: + bends right).</summary>
    public IEnumerable<(float Start, float Length, float Curvature)> Arcs
    {
        get
        {
            foreach (var p in _pieces)
            {
                if (p.Radius > 0f)
                {
                    yield return (p.Start, p.Length, p.Turn / p.Radius);
                }
            }
        }
    }

    /// <summary>A straight line from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static RoadCurve Straight(Vector3 a, Vector3 b)
    {
        var d = Flat(b) - Flat(a);
        var length = d.Length();
        if (length < 1e-4f)
        {
            throw new ArgumentException("a straight needs two distinct points");
        }
        return new RoadCurve([Piece.Line(0f, Flat(a), d / length, length)]);
    }

    /// <summary>
    /// Straight from <paramref name="start"/> towards the first corner, round each corner on an arc
    /// of its radius, straight on to <paramref name="end"/>. Null, with the reason in
    /// <paramref name="problem"/>, when an arc does not fit between its neighbours, when a run
    /// before the first or after the last arc is shorter than <paramref name="startRun"/> or
    /// <paramref name="endRun"/>, or when a corner turns back on itself.
    /// </summary>
    public static RoadCurve? Through(Vector3 start, IReadOnlyList<Bend> bends, Vector3 end, out string? problem, float startRun = 0f, float endRun = 0f)
    {
        problem = null;
        var points = new List<Vector3>(bends.Count + 2) { Flat(start) };
        foreach (var bend in bends)
        {
            points.Add(Flat(bend.Corner));
        }
        points.Add(Flat(end));
        for (var i = 1; i < points.Count; i++)
        {
            if (Vector3.Distance(points[i - 1], points[i]) < 1e-3f)
            {
                problem = i <= bends.Count ? $"bend {i - 1} is where the line already is" : "the last bend is at the end";
                return null;
            }
        }

        // Each corner's arc starts and ends its tangent length before and after the corner.
        var tangent = new float[bends.Count];
        var turn = new float[bends.Count];
        for (var i = 0; i < bends.Count; i++)
        {
            var din = Vector3.Normalize(points[i + 1] - points[i]);
            var dout = Vector3.Normalize(points[i + 2] - points[i + 1]);
            var angle = SignedAngle(din, dout);
            if (MathF.Abs(angle) > 170f * MathF.PI / 180f)
            {
                problem = $"bend {i} turns back on itself ({Show(MathF.Abs(angle) * 180f / MathF.PI)}°)";
                return null;
            }
            if (!(bends[i].Radius > 0f) || !float.IsFinite(bends[i].Radius))
            {
                problem = $"bend {i} has radius {Show(bends[i].Radius)}; a bend needs a radius above zero";
                return null;
            }
            turn[i] = angle;
            tangent[i] = bends[i].Radius * MathF.Tan(MathF.Abs(angle) / 2f);
        }
        for (var i = 0; i <= bends.Count; i++)
        {
            var run = Vector3.Distance(points[i], points[i + 1]);
            var used = (i > 0 ? tangent[i - 1] : startRun) + (i < bends.Count ? tangent[i] : endRun);
            if (used > run + 1e-3f)
            {
                problem = i == 0 && bends.Count > 0
                    ? $"bend 0 (radius {Show(bends[0].Radius)} m) needs {Show(used)} m from the start, which is {Show(run)} m away"
                    : i == bends.Count && bends.Count > 0
                        ? $"bend {i - 1} (radius {Show(bends[i - 1].Radius)} m) needs {Show(used)} m to the end, which is {Show(run)} m away"
                        : bends.Count == 0
                            ? $"the line is {Show(run)} m long; it needs {Show(used)} m"
                            : $"bends {i - 1} and {i} need {Show(used)} m between their corners, which are {Show(run)} m apart";
                return null;
            }
        }

        var pieces = new List<Piece>();
        var s = 0f;
        var at = points[0];
        for (var i = 0; i <= bends.Count; i++)
        {
            var heading = Vector3.Normalize(points[i + 1] - points[i]);
            var runEnd = i < bends.Count ? points[i + 1] - heading * tangent[i] : points[i + 1];
            var straight = Vector3.Distance(at, runEnd);
            if (straight > 1e-3f)
            {
                pieces.Add(Piece.Line(s, at, heading, straight));
                s += straight;
            }
            at = runEnd;
            if (i < bends.Count && MathF.Abs(turn[i]) > 1e-5f)
            {
                var arc = Piece.Arc(s, at, heading, bends[i].Radius, turn[i]);
                pieces.Add(arc);
                s += arc.Length;
                at = arc.PointAt(arc.Length);
            }
        }
        return new RoadCurve(pieces.ToArray());
    }

    /// <summary>As <see cref="Through(Vector3, IReadOnlyList{Bend}, Vector3, out string?, float, float)"/>, throwing when the line cannot be laid.</summary>
    public static RoadCurve Through(Vector3 start, IReadOnlyList<Bend> bends, Vector3 end) =>
        Through(start, bends, end, out var problem) ?? throw new ArgumentException(problem);

    /// <summary>
    /// The smooth way from a point and heading to another point and heading: the two headings' lines
    /// meet at a corner, rounded with the largest arc that fits, the shorter side joined straight.
    /// Straight when the headings line up along the way; null when they cannot meet ahead.
    /// </summary>
    public static RoadCurve? Join(Vector3 from, Vector3 fromHeading, Vector3 to, Vector3 toHeading)
    {
        var a = Flat(from);
        var b = Flat(to);
        var ha = Vector3.Normalize(Flat(fromHeading));
        var hb = Vector3.Normalize(Flat(toHeading));
        var ab = b - a;
        if (ab.Length() < 1e-3f)
        {
            return null;
        }
        var cross = Cross(ha, hb);
        if (MathF.Abs(cross) < 1e-4f)
        {
            // Parallel: one straight when the two lie on one line, else no single corner joins them.
            var side = Cross(ha, Vector3.Normalize(ab));
            return Vector3.Dot(ha, hb) > 0f && MathF.Abs(side) < 1e-3f && Vector3.Dot(ab, ha) > 0f ? Straight(a, b) : null;
        }
        // a + ha t = b - hb u, both ahead: t, u > 0.
        var t = Cross(ab, hb) / cross;
        var u = Cross(ha, ab) / cross;
        if (t <= 1e-3f || u <= 1e-3f)
        {
            return null;
        }
        var corner = a + ha * t;
        var angle = MathF.Abs(SignedAngle(ha, hb));
        var radius = MathF.Min(t, u) / MathF.Tan(angle / 2f);
        return Through(a, [new Bend(corner, radius)], b, out _);
    }

    /// <summary>The point at a distance along the line, clamped to its ends.</summary>
    public Vector3 PointAt(float s)
    {
        var p = PieceAt(s);
        return p.PointAt(Math.Clamp(s - p.Start, 0f, p.Length));
    }

    /// <summary>The unit heading at a distance along the line.</summary>
    public Vector3 HeadingAt(float s)
    {
        var p = PieceAt(s);
        return p.HeadingAt(Math.Clamp(s - p.Start, 0f, p.Length));
    }

    public Vector3 RightAt(float s) => RightOf(HeadingAt(s));

    /// <summary>Heading in degrees about Y at a distance (0 along +Z, 90 along +X).</summary>
    public float YawAt(float s)
    {
        var h = HeadingAt(s);
        return MathF.Atan2(h.X, h.Z) * (180f / MathF.PI);
    }

    /// <summary>A point <paramref name="lateral"/> metres to the right of the line (left when negative).</summary>
    public Vector3 OffsetAt(float s, float lateral) => PointAt(s) + RightAt(s) * lateral;

    /// <summary>1 / radius at a distance, positive where the line bends right, 0 on a straight.</summary>
    public float CurvatureAt(float s)
    {
        var p = PieceAt(s);
        return p.Radius > 0f ? p.Turn / p.Radius : 0f;
    }

    /// <summary>The distance along the line of the nearest point to <paramref name="position"/>, and how far right of it the position is.</summary>
    public (float Along, float Lateral) Project(Vector3 position)
    {
        var q = Flat(position);
        var best = float.MaxValue;
        var along = 0f;
        foreach (var piece in _pieces)
        {
            var u = piece.Nearest(q);
            var d = Vector3.DistanceSquared(q, piece.PointAt(u));
            if (d < best)
            {
                best = d;
                along = piece.Start + u;
            }
        }
        return (along, Vector3.Dot(q - PointAt(along), RightAt(along)));
    }

    /// <summary>
    /// Distances from <paramref name="from"/> to <paramref name="to"/> (both included) close enough
    /// that the chords between them stay within <paramref name="maxAngleDegrees"/> of the arc's
    /// turn and <paramref name="maxStep"/> apart; every join of a straight and an arc is among them.
    /// </summary>
    public List<float> Stations(float from, float to, float maxStep = 10f, float maxAngleDegrees = 5f)
    {
        var result = new List<float> { from };
        if (to <= from)
        {
            return result;
        }
        var maxAngle = maxAngleDegrees * MathF.PI / 180f;
        foreach (var p in _pieces)
        {
            var a = Math.Max(from, p.Start);
            var b = Math.Min(to, p.Start + p.Length);
            if (b <= a + 1e-4f)
            {
                continue;
            }
            var step = p.Radius > 0f ? Math.Min(maxStep, p.Radius * maxAngle) : maxStep;
            var n = Math.Max(1, (int)MathF.Ceiling((b - a) / step - 1e-4f));
            for (var k = 1; k <= n; k++)
            {
                var s = a + (b - a) * k / n;
                if (s > result[^1] + 1e-4f)
                {
                    result.Add(s);
                }
            }
        }
        if (result[^1] < to - 1e-4f)
        {
            result.Add(to);
        }
        return result;
    }

    /// <summary>The same line driven the other way.</summary>
    public RoadCurve Reversed()
    {
        var pieces = new Piece[_pieces.Length];
        var s = 0f;
        for (var i = 0; i < _pieces.Length; i++)
        {
            var p = _pieces[_pieces.Length - 1 - i];
            var end = p.PointAt(p.Length);
            var heading = -p.HeadingAt(p.Length);
            pieces[i] = p.Radius > 0f ? Piece.Arc(s, end, heading, p.Radius, -p.Turn * p.Length / p.Radius) : Piece.Line(s, end, heading, p.Length);
            s += p.Length;
        }
        return new RoadCurve(pieces);
    }

    /// <summary>This line, then <paramref name="next"/> from where it ends (a straight bridges any gap).</summary>
    public RoadCurve Then(RoadCurve next)
    {
        var pieces = new List<Piece>(_pieces);
        var s = Length;
        var end = End;
        var gap = Vector3.Distance(end, next.Start);
        if (gap > 1e-3f)
        {
            pieces.Add(Piece.Line(s, end, (next.Start - end) / gap, gap));
            s += gap;
        }
        foreach (var p in next._pieces)
        {
            pieces.Add(p with { Start = s });
            s += p.Length;
        }
        return new RoadCurve(pieces.ToArray());
    }

    /// <summary>Points along the line, <see cref="Stations"/> apart.</summary>
    public List<Vector3> Sample(float maxStep = 10f, float maxAngleDegrees = 5f, float lateral = 0f)
    {
        var points = new List<Vector3>();
        foreach (var s in Stations(0f, Length, maxStep, maxAngleDegrees))
        {
            points.Add(OffsetAt(s, lateral));
        }
        return points;
    }

    public static Vector3 RightOf(Vector3 heading) => new(heading.Z, 0f, -heading.X);

    /// <summary>The angle from <paramref name="a"/> to <paramref name="b"/> in radians, positive turning right.</summary>
    public static float SignedAngle(Vector3 a, Vector3 b) => MathF.Atan2(Cross(a, b), Vector3.Dot(a, b));

    // Positive when b lies to the right of a (seen from above, +X right of +Z).
    private static float Cross(Vector3 a, Vector3 b) => a.Z * b.X - a.X * b.Z;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static string Show(float v) => v.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture);

    private Piece PieceAt(float s)
    {
        var lo = 0;
        var hi = _pieces.Length - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (_pieces[mid].Start <= s)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return _pieces[lo];
    }

    /// <summary>A straight (Radius 0) or an arc turning <see cref="Turn"/> (+1 right, -1 left) from its start heading.</summary>
    private readonly record struct Piece(float Start, float Length, Vector3 Origin, Vector3 Heading, float Radius, float Turn)
    {
        public static Piece Line(float start, Vector3 origin, Vector3 heading, float length) => new(start, length, origin, heading, 0f, 0f);

        public static Piece Arc(float start, Vector3 origin, Vector3 heading, float radius, float angle) =>
            new(start, radius * MathF.Abs(angle), origin, heading, radius, MathF.Sign(angle));

        private Vector3 Centre => Origin + RightOf(Heading) * (Turn * Radius);

        public Vector3 HeadingAt(float u)
        {
            if (Radius == 0f)
            {
                return Heading;
            }
            var yaw = MathF.Atan2(Heading.X, Heading.Z) + Turn * u / Radius;
            return new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        }

        public Vector3 PointAt(float u) => Radius == 0f ? Origin + Heading * u : Centre - RightOf(HeadingAt(u)) * (Turn * Radius);

        /// <summary>The distance into this piece of its point nearest to q.</summary>
        public float Nearest(Vector3 q)
        {
            if (Radius == 0f)
            {
                return Math.Clamp(Vector3.Dot(q - Origin, Heading), 0f, Length);
            }
            var fromCentre = q - Centre;
            if (fromCentre.LengthSquared() < 1e-8f)
            {
                return 0f;
            }
            // The angle swept from the start radius to q's, in the arc's own sense.
            var startRadius = Origin - Centre;
            var swept = Turn * SignedAngle(Vector3.Normalize(startRadius), Vector3.Normalize(fromCentre));
            if (swept < 0f)
            {
                swept += 2f * MathF.PI;
            }
            var u = swept * Radius;
            if (u <= Length)
            {
                return u;
            }
            // Past the arc's end: the nearer end.
            return Vector3.DistanceSquared(q, PointAt(Length)) < Vector3.DistanceSquared(q, Origin) ? Length : 0f;
        }
    }
}

/// <summary>A corner of a road's layout and the radius of the arc that rounds it, metres.</summary>
public readonly record struct Bend(Vector3 Corner, float Radius);
