using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Content;

namespace Roadwise.Game.Scenes;

/// <summary>
/// Meshes and collider boxes that follow the motorway's loop, in world coordinates, measured in
/// the loop's own terms: metres along it, and laterals in metres right of its centre line (left
/// when negative). A lateral may change along the way (a slip road easing in). Long runs are cut
/// into pieces of <see cref="ChunkLength"/>, so the map's merging keeps them in cells that a
/// window can leave out when they are out of view.
/// </summary>
public static class HighwayMeshes
{
    /// <summary>Longest piece of road one mesh covers, metres along the loop.</summary>
    public const float ChunkLength = 64f;

    /// <summary>How far apart the cross-sections of a mesh may be on a straight, and how many degrees of a bend between them.</summary>
    public const float MaxStep = 16f;

    public const float MaxTurnDegrees = 3f;

    /// <summary>The stretch <paramref name="s0"/>..<paramref name="s1"/> cut into pieces no longer than <see cref="ChunkLength"/>.</summary>
    public static IEnumerable<(float From, float To)> Chunks(float s0, float s1, float length = ChunkLength)
    {
        var count = Math.Max(1, (int)MathF.Ceiling((s1 - s0) / length - 1e-4f));
        for (var i = 0; i < count; i++)
        {
            yield return (s0 + (s1 - s0) * i / count, s0 + (s1 - s0) * (i + 1) / count);
        }
    }

    /// <summary>A flat strip at height <paramref name="y"/> between two laterals.</summary>
    public static Mesh Strip(LoopLine line, float s0, float s1, Func<float, float> from, Func<float, float> to, float y, string name)
    {
        var m = new Builder();
        AddStrip(m, line, s0, s1, from, to, y);
        return m.Build(name);
    }

    public static Mesh Strip(LoopLine line, float s0, float s1, float from, float to, float y, string name) =>
        Strip(line, s0, s1, _ => from, _ => to, y, name);

    /// <summary>A dashed line centred on <paramref name="lateral"/>: dashes of <paramref name="dash"/> metres, <paramref name="gap"/> between, laid from <paramref name="s0"/>.</summary>
    public static Mesh Dashes(LoopLine line, float s0, float s1, Func<float, float> lateral, float width, float dash, float gap, float y, string name)
    {
        var m = new Builder();
        for (var a = s0; a < s1; a += dash + gap)
        {
            var b = Math.Min(s1, a + dash);
            AddStrip(m, line, a, b, s => lateral(s) - width / 2f, s => lateral(s) + width / 2f, y);
        }
        return m.Build(name);
    }

    /// <summary>A raised band between two laterals, from <paramref name="bottom"/> to <paramref name="top"/>: its top, both long sides and both ends.</summary>
    public static Mesh Band(LoopLine line, float s0, float s1, float from, float to, float bottom, float top, string name)
    {
        var m = new Builder();
        AddStrip(m, line, s0, s1, _ => from, _ => to, top);
        var stations = line.Stations(s0, s1, MaxStep, MaxTurnDegrees);
        for (var i = 1; i < stations.Count; i++)
        {
            var (a, b) = (stations[i - 1], stations[i]);
            var right = Vector3.Normalize(line.RightAt(a) + line.RightAt(b));
            m.Quad(At(line, a, to, bottom), At(line, b, to, bottom), At(line, b, to, top), At(line, a, to, top), right);
            m.Quad(At(line, b, from, bottom), At(line, a, from, bottom), At(line, a, from, top), At(line, b, from, top), -right);
        }
        foreach (var (s, outward) in new[] { (s0, -line.HeadingAt(s0)), (s1, line.HeadingAt(s1)) })
        {
            m.Quad(At(line, s, from, bottom), At(line, s, to, bottom), At(line, s, to, top), At(line, s, from, top), outward);
        }
        return m.Build(name);
    }

    /// <summary>
    /// Boxes (centre, yaw in degrees, size) that cover a band between two laterals from
    /// <paramref name="bottom"/> to <paramref name="top"/>: one per stretch of at most
    /// <paramref name="maxLength"/> metres, long enough on a bend's outside that neighbours overlap.
    /// </summary>
    public static List<(Vector3 Centre, float Yaw, Vector3 Size)> Boxes(LoopLine line, float s0, float s1, float from, float to, float bottom, float top, float maxLength)
    {
        var boxes = new List<(Vector3, float, Vector3)>();
        var stations = line.Stations(s0, s1, maxLength, 6f);
        for (var i = 1; i < stations.Count; i++)
        {
            var (a, b) = (stations[i - 1], stations[i]);
            var s = (a + b) / 2f;
            var outer = MathF.Max(Vector3.Distance(line.OffsetAt(a, from), line.OffsetAt(b, from)), Vector3.Distance(line.OffsetAt(a, to), line.OffsetAt(b, to)));
            var centre = line.OffsetAt(s, (from + to) / 2f);
            boxes.Add((new Vector3(centre.X, (bottom + top) / 2f, centre.Z), line.YawAt(s), new Vector3(to - from, top - bottom, outer + 0.05f)));
        }
        return boxes;
    }

    private static void AddStrip(Builder m, LoopLine line, float s0, float s1, Func<float, float> from, Func<float, float> to, float y)
    {
        var stations = line.Stations(s0, s1, MaxStep, MaxTurnDegrees);
        for (var i = 1; i < stations.Count; i++)
        {
            var (a, b) = (stations[i - 1], stations[i]);
            // Texture across the strip 0..1, along it by the metre over its width.
            var width = Math.Max(to(a) - from(a), 0.01f);
            var va = (a - s0) / width;
            var vb = (b - s0) / width;
            m.Quad(At(line, a, from(a), y), At(line, a, to(a), y), At(line, b, to(b), y), At(line, b, from(b), y), Vector3.UnitY,
                new Vector2(0f, va), new Vector2(1f, va), new Vector2(1f, vb), new Vector2(0f, vb));
        }
    }

    private static Vector3 At(LoopLine line, float s, float lateral, float y)
    {
        var p = line.OffsetAt(s, lateral);
        return new Vector3(p.X, y, p.Z);
    }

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
            // The engine's front face of (p, q, r) faces Cross(r - p, q - p).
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
