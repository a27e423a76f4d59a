using System.Numerics;

namespace Roadwise.Game.Content;

/// <summary>
/// A closed line on the ground of straights and circular arcs that meet without a kink, measured
/// by the distance along it from its start, which lies on a straight: the centre line of a
/// motorway round its loop. Laid out as road builders do: straight runs between corner points,
/// each corner rounded by an arc of its own radius. Distances wrap round the loop. On the ground
/// plane (y = 0); headings are unit vectors, and the right of a heading h is (h.z, 0, -h.x).
/// </summary>
public sealed class LoopLine
{
    private readonly Piece[] _pieces;

    private LoopLine(Piece[] pieces)
    {
        _pieces = pieces;
        Length = pieces[^1].Start + pieces[^1].Length;
    }

    /// <summary>Metres once round.</summary>
    public float Length { get; }

    /// <summary>
    /// The loop from <paramref name="start"/> straight to the first corner, round each corner on
    /// an arc of its radius, and straight back to the start. Null, with the reason in
    /// <paramref name="problem"/>, when there are fewer than three corners, when two arcs (or an
    /// arc and the start) need more room than lies between their corners, or when a corner turns
    /// back on itself.
    /// </summary>
    public static LoopLine? Through(Vector3 start, IReadOnlyList<(Vector3 Corner, float Radius)> bends, out string? problem)
    {
        problem = null;
        var n = bends.Count;
        if (n < 3)
        {
            problem = $"has {n} bends; a loop needs 3 or more";
            return null;
        }
        var points = new Vector3[n + 2];
        points[0] = Flat(start);
        for (var i = 0; i < n; i++)
        {
            points[i + 1] = Flat(bends[i].Corner);
        }
        points[n + 1] = points[0];
        for (var i = 1; i < points.Length; i++)
        {
            if (Vector3.Distance(points[i - 1], points[i]) < 1e-2f)
            {
                problem = i <= n ? $"bend {i - 1} is where the line already is" : "the last bend is at the start";
                return null;
            }
        }
        var tangent = new float[n];
        var turn = new float[n];
        for (var i = 0; i < n; i++)
        {
            var din = Vector3.Normalize(points[i + 1] - points[i]);
            var dout = Vector3.Normalize(points[i + 2] - points[i + 1]);
            turn[i] = SignedAngle(din, dout);
            if (MathF.Abs(turn[i]) > 170f * MathF.PI / 180f)
            {
                problem = $"bend {i} turns back on itself";
                return null;
            }
            if (!(bends[i].Radius > 0f) || !float.IsFinite(bends[i].Radius))
            {
                problem = $"bend {i} has radius {Show(bends[i].Radius)}; a bend needs a radius above zero";
                return null;
            }
            tangent[i] = bends[i].Radius * MathF.Tan(MathF.Abs(turn[i]) / 2f);
        }
        for (var i = 0; i <= n; i++)
        {
            var run = Vector3.Distance(points[i], points[i + 1]);
            var used = (i > 0 ? tangent[i - 1] : 0f) + (i < n ? tangent[i] : 0f);
            if (used > run + 1e-2f)
            {
                problem = i == 0 ? $"bend 0 needs {Show(used)} m from the start, which is {Show(run)} m away"
                    : i == n ? $"bend {n - 1} needs {Show(used)} m back to the start, which is {Show(run)} m away"
                    : $"bends {i - 1} and {i} need {Show(used)} m between their corners, which are {Show(run)} m apart";
                return null;
            }
        }
        var pieces = new List<Piece>();
        var s = 0f;
        var at = points[0];
        for (var i = 0; i <= n; i++)
        {
            var heading = Vector3.Normalize(points[i + 1] - points[i]);
            var runEnd = i < n ? points[i + 1] - heading * tangent[i] : points[i + 1];
            var straight = Vector3.Distance(at, runEnd);
            if (straight > 1e-3f)
            {
                pieces.Add(new Piece(s, straight, at, heading, 0f, 0f));
                s += straight;
            }
            at = runEnd;
            if (i < n && MathF.Abs(turn[i]) > 1e-5f)
            {
                var arc = new Piece(s, bends[i].Radius * MathF.Abs(turn[i]), at, heading, bends[i].Radius, MathF.Sign(turn[i]));
                pieces.Add(arc);
                s += arc.Length;
                at = arc.PointAt(arc.Length);
            }
        }
        return new LoopLine(pieces.ToArray());
    }

    /// <summary>A distance taken round the loop into 0 … <see cref="Length"/>.</summary>
    public float Wrap(float s)
    {
        var w = s % Length;
        return w < 0f ? w + Length : w;
    }

    public Vector3 PointAt(float s)
    {
        var p = PieceAt(ref s);
        return p.PointAt(s - p.Start);
    }

    /// <summary>The unit heading at a distance along the loop.</summary>
    public Vector3 HeadingAt(float s)
    {
        var p = PieceAt(ref s);
        return p.HeadingAt(s - p.Start);
    }

    public Vector3 RightAt(float s) => RightOf(HeadingAt(s));

    /// <summary>Heading in degrees about Y (0 along +Z, 90 along +X).</summary>
    public float YawAt(float s) => Roadwise.Engine.MathUtil.YawDegrees(HeadingAt(s));

    /// <summary>A point <paramref name="lateral"/> metres right of the line (left when negative).</summary>
    public Vector3 OffsetAt(float s, float lateral) => PointAt(s) + RightAt(s) * lateral;

    /// <summary>1 / radius at a distance, positive where the loop bends right, 0 on a straight.</summary>
    public float CurvatureAt(float s)
    {
        var p = PieceAt(ref s);
        return p.Radius > 0f ? p.Turn / p.Radius : 0f;
    }

    /// <summary>The distance along the loop of the point nearest to <paramref name="position"/>, and how far right of it the position is.</summary>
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
    /// As <see cref="Project"/>, looking only within <paramref name="window"/> metres either way
    /// of <paramref name="near"/> (unwrapped: the answer is near <paramref name="near"/>, laps and
    /// all). What a driver following the loop uses every frame: the loop may pass close by itself.
    /// </summary>
    public (float Along, float Lateral) ProjectNear(Vector3 position, float near, float window = 60f)
    {
        var q = Flat(position);
        // Newton steps on the distance: the along-offset of the point from the line's tangent.
        var s = near;
        for (var i = 0; i < 4; i++)
        {
            var d = q - PointAt(s);
            var step = Vector3.Dot(d, HeadingAt(s));
            var k = CurvatureAt(s);
            var lateral = Vector3.Dot(d, RightAt(s));
            // On an arc the along-offset shrinks or grows with the distance from the centre.
            var scale = 1f - k * lateral;
            s += scale > 0.2f ? step / scale : step;
            s = Math.Clamp(s, near - window, near + window);
        }
        return (s, Vector3.Dot(q - PointAt(s), RightAt(s)));
    }

    /// <summary>
    /// Distances from <paramref name="from"/> to <paramref name="to"/> (both included, unwrapped)
    /// close enough that the chords between them stay within <paramref name="maxAngleDegrees"/>
    /// of the arc's turn and <paramref name="maxStep"/> apart; every join of a straight and an arc
    /// between them is among them.
    /// </summary>
    public List<float> Stations(float from, float to, float maxStep = 10f, float maxAngleDegrees = 4f)
    {
        var result = new List<float> { from };
        if (to <= from)
        {
            return result;
        }
        var maxAngle = maxAngleDegrees * MathF.PI / 180f;
        var lapStart = MathF.Floor(from / Length) * Length;
        for (var lap = lapStart; lap < to; lap += Length)
        {
            foreach (var p in _pieces)
            {
                var a = Math.Max(from, lap + p.Start);
                var b = Math.Min(to, lap + p.Start + p.Length);
                if (b <= a + 1e-4f)
                {
                    continue;
                }
                var step = p.Radius > 0f ? Math.Min(maxStep, p.Radius * maxAngle) : maxStep;
                var count = Math.Max(1, (int)MathF.Ceiling((b - a) / step - 1e-4f));
                for (var k = 1; k <= count; k++)
                {
                    var s = a + (b - a) * k / count;
                    if (s > result[^1] + 1e-3f)
                    {
                        result.Add(s);
                    }
                }
            }
        }
        if (result[^1] < to - 1e-3f)
        {
            result.Add(to);
        }
        return result;
    }

    public static Vector3 RightOf(Vector3 heading) => new(heading.Z, 0f, -heading.X);

    /// <summary>The angle from <paramref name="a"/> to <paramref name="b"/> in radians, positive turning right.</summary>
    public static float SignedAngle(Vector3 a, Vector3 b) => MathF.Atan2(a.Z * b.X - a.X * b.Z, Vector3.Dot(a, b));

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static string Show(float v) => v.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture);

    private Piece PieceAt(ref float s)
    {
        s = Wrap(s);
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
            var swept = Turn * SignedAngle(Vector3.Normalize(Origin - Centre), Vector3.Normalize(fromCentre));
            if (swept < 0f)
            {
                swept += 2f * MathF.PI;
            }
            var u = swept * Radius;
            if (u <= Length)
            {
                return u;
            }
            return Vector3.DistanceSquared(q, PointAt(Length)) < Vector3.DistanceSquared(q, Origin) ? Length : 0f;
        }
    }
}
