using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Content;

namespace Roadwise.Game.Scenes;

/// <summary>
/// Meshes and colliders that follow a <see cref="RoadCurve"/>, in world coordinates: flat strips
/// of asphalt and paint, dashed lines, raised bands (pavements, verges, hedges, parapets) and the
/// boxes a band's collider is made of. Laterals are metres to the right of the line (negative to
/// its left); a strip spans <c>from</c> to <c>to</c> with from &lt; to, and may widen, narrow or
/// swing aside along the way (a slip road easing onto a motorway, a lane's taper).
/// </summary>
public static class CurveMeshes
{
    /// <summary>How far apart the cross-sections of a mesh may be on a straight, and how many degrees of an arc between them.</summary>
    public const float MaxStep = 12f;

    public const float MaxTurnDegrees = 4f;

    /// <summary>A flat strip at height <paramref name="y"/> between two laterals, from <paramref name="s0"/> to <paramref name="s1"/> along the line.</summary>
    public static Mesh Strip(RoadCurve line, float s0, float s1, float from, float to, float y, string name) =>
        Strip(line, s0, s1, _ => from, _ => to, y, name);

    /// <summary>A flat strip whose laterals are functions of the distance along the line.</summary>
    public static Mesh Strip(RoadCurve line, float s0, float s1, Func<float, float> from, Func<float, float> to, float y, string name) =>
        Strips(line, [(s0, s1)], from, to, y, name);

    /// <summary>Flat strips between the same laterals over each of <paramref name="spans"/>, in one mesh: dashes of a pattern of one's own.</summary>
    public static Mesh Strips(RoadCurve line, IEnumerable<(float From, float To)> spans, Func<float, float> from, Func<float, float> to, float y, string name)
    {
        var m = new Builder();
        foreach (var (s0, s1) in spans)
        {
            AddStrip(m, line, s0, s1, from, to, y);
        }
        return m.Build(name);
    }

    /// <summary>
    /// A dashed line <paramref name="width"/> wide centred on <paramref name="lateral"/>: dashes of
    /// <paramref name="dash"/> metres with <paramref name="gap"/> between, centred on the stretch.
    /// </summary>
    public static Mesh Dashes(RoadCurve line, float s0, float s1, float lateral, float width, float dash, float gap, float y, string name)
    {
        var m = new Builder();
        foreach (var (a, b) in DashSpans(s1 - s0, dash, gap))
        {
            AddStrip(m, line, s0 + a, s0 + b, _ => lateral - width / 2f, _ => lateral + width / 2f, y);
        }
        return m.Build(name);
    }

    /// <summary>Where dashes go on a run of <paramref name="length"/> metres: as many as fit, the pattern centred, from the run's start.</summary>
    public static List<(float From, float To)> DashSpans(float length, float dash, float gap)
    {
        var spans = new List<(float, float)>();
        var count = Math.Max(0, (int)((length + gap) / (dash + gap)));
        var first = (length - (count * (dash + gap) - gap)) / 2f;
        for (var i = 0; i < count; i++)
        {
            var a = first + i * (dash + gap);
            spans.Add((a, a + dash));
        }
        return spans;
    }

    /// <summary>
    /// A raised band: its top at <paramref name="height"/> between two laterals, both long sides
    /// and both ends closed, standing on y = <paramref name="bottom"/>.
    /// </summary>
    public static Mesh Band(RoadCurve line, float s0, float s1, float from, float to, float height, string name, float bottom = 0f)
    {
        var m = new Builder();
        AddStrip(m, line, s0, s1, _ => from, _ => to, height);
        var stations = line.Stations(s0, s1, MaxStep, MaxTurnDegrees);
        for (var i = 1; i < stations.Count; i++)
        {
            var a = stations[i - 1];
            var b = stations[i];
            var ra = line.RightAt(a);
            var rb = line.RightAt(b);
            // The side at `to` faces right, the one at `from` faces left.
            m.Quad(Lift(line.OffsetAt(a, to), bottom), Lift(line.OffsetAt(b, to), bottom), Lift(line.OffsetAt(b, to), height), Lift(line.OffsetAt(a, to), height), Vector3.Normalize(ra + rb));
            m.Quad(Lift(line.OffsetAt(b, from), bottom), Lift(line.OffsetAt(a, from), bottom), Lift(line.OffsetAt(a, from), height), Lift(line.OffsetAt(b, from), height), -Vector3.Normalize(ra + rb));
        }
        foreach (var (s, outward) in new[] { (s0, -line.HeadingAt(s0)), (s1, line.HeadingAt(s1)) })
        {
            m.Quad(Lift(line.OffsetAt(s, from), bottom), Lift(line.OffsetAt(s, to), bottom), Lift(line.OffsetAt(s, to), height), Lift(line.OffsetAt(s, from), height), outward);
        }
        return m.Build(name);
    }

    /// <summary>
    /// Boxes (centre, yaw in degrees, size) that cover a band from <paramref name="bottom"/> to
    /// <paramref name="height"/>: one per stretch of at most <paramref name="maxLength"/> metres,
    /// long enough at the outer edge of a bend that neighbours overlap rather than leave a gap.
    /// </summary>
    public static List<(Vector3 Centre, float Yaw, Vector3 Size)> Boxes(RoadCurve line, float s0, float s1, float from, float to, float height, float maxLength = 8f, float bottom = 0f)
    {
        var boxes = new List<(Vector3, float, Vector3)>();
        var stations = line.Stations(s0, s1, maxLength, 10f);
        var mid = (from + to) / 2f;
        var width = to - from;
        for (var i = 1; i < stations.Count; i++)
        {
            var a = stations[i - 1];
            var b = stations[i];
            var s = (a + b) / 2f;
            // The outer edge of a bend is the longer: measure the chord there.
            var outer = MathF.Max(Vector3.Distance(line.OffsetAt(a, from), line.OffsetAt(b, from)), Vector3.Distance(line.OffsetAt(a, to), line.OffsetAt(b, to)));
            var centre = line.OffsetAt(s, mid);
            boxes.Add((new Vector3(centre.X, (bottom + height) / 2f, centre.Z), line.YawAt(s), new Vector3(width, height - bottom, outer + 0.05f)));
        }
        return boxes;
    }

    private static void AddStrip(Builder m, RoadCurve line, float s0, float s1, Func<float, float> from, Func<float, float> to, float y)
    {
        var stations = line.Stations(s0, s1, MaxStep, MaxTurnDegrees);
        for (var i = 1; i < stations.Count; i++)
        {
            var a = stations[i - 1];
            var b = stations[i];
            // Texture across the strip 0..1, along it by the metre over the strip's width.
            var width = Math.Max(to(a) - from(a), 0.01f);
            var va = (a - s0) / width;
            var vb = (b - s0) / width;
            m.Quad(Lift(line.OffsetAt(a, from(a)), y), Lift(line.OffsetAt(a, to(a)), y), Lift(line.OffsetAt(b, to(b)), y), Lift(line.OffsetAt(b, from(b)), y), Vector3.UnitY,
                new Vector2(0f, va), new Vector2(1f, va), new Vector2(1f, vb), new Vector2(0f, vb));
        }
    }

    private static Vector3 Lift(Vector3 p, float y) => new(p.X, y, p.Z);

    /// <summary>Collects quads, each wound to face the normal it is given.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _vertices = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _indices = new();

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal) =>
            Quad(a, b, c, d, normal, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f), new Vector2(0f, 0f));

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
        {
            var i = _vertices.Count;
            _vertices.AddRange([a, b, c, d]);
            _normals.AddRange([normal, normal, normal, normal]);
            _uv.AddRange([ua, ub, uc, ud]);
            // Outward normal of (p, q, r) in the engine's winding is Cross(r - p, q - p).
            var flip = Vector3.Dot(Vector3.Cross(c - a, b - a), normal) < 0f;
            _indices.AddRange(flip ? [i, i + 2, i + 1, i, i + 3, i + 2] : [i, i + 1, i + 2, i, i + 2, i + 3]);
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name);
            mesh.Set(_vertices.ToArray(), _normals.ToArray(), _uv.ToArray(), _indices.ToArray());
            return mesh;
        }
    }
}
