// One file on purpose: every procedural shape the game draws is made here from the same few vertex
// and triangle helpers, and the one merge of meshes; split by shape the helpers would scatter.
using System.Numerics;

namespace Roadwise.Engine;

/// <summary>
/// The few procedural shapes vehicles, props and roads are built from, centred on the origin.
/// Every face is counter-clockwise seen from outside in the engine's view (+X right, +Y up,
/// looking along +Z), so its outward normal is Cross(c - a, b - a); normals and texture
/// coordinates come with each shape.
/// </summary>
public static class MeshFactory
{
    public enum Axis
    {
        X = 0,
        Y = 1,
        Z = 2,
    }

    /// <summary>The most vertices one GPU mesh holds with 16-bit indices.</summary>
    public const int MaxVerticesPerMesh = 65535;

    /// <summary>A box of that size, 4 vertices per face so each face keeps a flat normal and a 0..1 picture.</summary>
    public static Mesh Box(Vector3 size, string name = "box") => Box(size, name, top: true, bottom: true);

    /// <summary>
    /// A box that may leave out its top or bottom face: one standing on the ground never shows its
    /// bottom, and a band round a wall never shows either, so they cost nothing to draw.
    /// </summary>
    public static Mesh Box(Vector3 size, string name, bool top, bool bottom)
    {
        var b = new Builder(24, 36);
        var h = size * 0.5f;
        b.Face(new Vector3(h.X, 0, 0), Vector3.UnitX, h.Z, h.Y);
        b.Face(new Vector3(-h.X, 0, 0), -Vector3.UnitX, h.Z, h.Y);
        if (top)
        {
            b.Face(new Vector3(0, h.Y, 0), Vector3.UnitY, h.X, h.Z);
        }
        if (bottom)
        {
            b.Face(new Vector3(0, -h.Y, 0), -Vector3.UnitY, h.X, h.Z);
        }
        b.Face(new Vector3(0, 0, h.Z), Vector3.UnitZ, h.X, h.Y);
        b.Face(new Vector3(0, 0, -h.Z), -Vector3.UnitZ, h.X, h.Y);
        return b.Build(name);
    }

    public static Mesh Box(float x, float y, float z, string name = "box") => Box(new Vector3(x, y, z), name);

    /// <summary>A flat ground rectangle on y = 0 facing up, its picture repeated <paramref name="uvTiling"/> times.</summary>
    public static Mesh Plane(float width, float depth, Vector2? uvTiling = null, string name = "plane")
    {
        var tiling = uvTiling ?? Vector2.One;
        var b = new Builder(4, 6);
        b.Face(Vector3.Zero, Vector3.UnitY, width * 0.5f, depth * 0.5f, tiling);
        return b.Build(name);
    }

    /// <summary>An upright rectangle in the XY plane facing -Z, i.e. towards a camera looking along +Z (signs, boards).</summary>
    public static Mesh Quad(float width, float height, string name = "quad")
    {
        var b = new Builder(4, 6);
        b.Face(Vector3.Zero, -Vector3.UnitZ, width * 0.5f, height * 0.5f);
        return b.Build(name);
    }

    /// <summary>
    /// A cylinder along an axis (a wheel lies along X, a pole stands along Y), smooth sides and flat
    /// caps; a cap nobody sees (a post's foot on the ground) can be left out.
    /// </summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16, Axis axis = Axis.Y, string name = "cylinder", bool top = true, bool bottom = true)
    {
        if (segments < 3)
        {
            throw new ArgumentOutOfRangeException(nameof(segments), segments, "a cylinder needs 3 segments or more");
        }
        var b = new Builder((segments + 1) * 2 + (segments + 1) * 2, segments * 12);
        var half = height * 0.5f;
        // Built standing along Y, then the axis swap below turns it.
        for (var i = 0; i <= segments; i++)
        {
            var a = i / (float)segments * MathF.Tau;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var u = i / (float)segments;
            b.Vertex(dir * radius + new Vector3(0, -half, 0), dir, new Vector2(u, 1));
            b.Vertex(dir * radius + new Vector3(0, half, 0), dir, new Vector2(u, 0));
        }
        for (var i = 0; i < segments; i++)
        {
            var bottom0 = i * 2;
            var top0 = bottom0 + 1;
            var bottom1 = bottom0 + 2;
            var top1 = bottom0 + 3;
            // Seen from outside the angle grows to the viewer's left.
            b.Triangle(bottom0, top1, bottom1);
            b.Triangle(bottom0, top0, top1);
        }
        if (top)
        {
            Cap(b, segments, radius, half, Vector3.UnitY);
        }
        if (bottom)
        {
            Cap(b, segments, radius, -half, -Vector3.UnitY);
        }
        var mesh = b.Build(name);
        return axis == Axis.Y ? mesh : Reoriented(mesh, axis);
    }

    /// <summary>
    /// A ramp: a box whose top is cut from the front bottom edge (-Z) to the back top edge (+Z).
    /// Bonnets, windscreens and kerb ramps.
    /// </summary>
    public static Mesh Wedge(Vector3 size, string name = "wedge")
    {
        var h = size * 0.5f;
        var b = new Builder(18, 24);
        // Bottom and back are whole rectangles.
        b.Face(new Vector3(0, -h.Y, 0), -Vector3.UnitY, h.X, h.Z);
        b.Face(new Vector3(0, 0, h.Z), Vector3.UnitZ, h.X, h.Y);
        // The slope rises from the front bottom edge to the back top edge.
        var slopeNormal = Vector3.Normalize(new Vector3(0, size.Z, -size.Y));
        var frontLeft = new Vector3(-h.X, -h.Y, -h.Z);
        var frontRight = new Vector3(h.X, -h.Y, -h.Z);
        var backLeft = new Vector3(-h.X, h.Y, h.Z);
        var backRight = new Vector3(h.X, h.Y, h.Z);
        b.Quad(frontLeft, frontRight, backRight, backLeft, slopeNormal);
        // Triangular sides.
        var backBottomLeft = new Vector3(-h.X, -h.Y, h.Z);
        var backBottomRight = new Vector3(h.X, -h.Y, h.Z);
        b.OrientedTriangle(frontRight, backBottomRight, backRight, Vector3.UnitX, new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0));
        b.OrientedTriangle(frontLeft, backBottomLeft, backLeft, -Vector3.UnitX, new Vector2(1, 1), new Vector2(0, 1), new Vector2(0, 0));
        return b.Build(name);
    }

    /// <summary>A low-poly sphere with smooth normals (bulbs, lamp heads, bollard tops).</summary>
    public static Mesh Sphere(float radius, int segments = 12, int rings = 8, string name = "sphere")
    {
        if (segments < 3 || rings < 2)
        {
            throw new ArgumentOutOfRangeException(nameof(segments), $"a sphere needs 3 segments and 2 rings or more, not {segments} and {rings}");
        }
        var b = new Builder((segments + 1) * (rings + 1), segments * rings * 6);
        for (var r = 0; r <= rings; r++)
        {
            var polar = r / (float)rings * MathF.PI;
            var y = MathF.Cos(polar);
            var ringRadius = MathF.Sin(polar);
            for (var s = 0; s <= segments; s++)
            {
                var a = s / (float)segments * MathF.Tau;
                var n = new Vector3(MathF.Sin(a) * ringRadius, y, MathF.Cos(a) * ringRadius);
                b.Vertex(n * radius, n, new Vector2(s / (float)segments, r / (float)rings));
            }
        }
        var row = segments + 1;
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var top0 = r * row + s;
                var top1 = top0 + 1;
                var bottom0 = top0 + row;
                var bottom1 = bottom0 + 1;
                if (r > 0)
                {
                    b.Triangle(top0, top1, bottom1);
                }
                if (r < rings - 1)
                {
                    b.Triangle(top0, bottom1, bottom0);
                }
            }
        }
        return b.Build(name);
    }

    /// <summary>Bakes several meshes into one, each moved by its own transform (normals follow, mirrored parts keep their outside).</summary>
    public static Mesh Combine(string name, params (Mesh Mesh, Matrix4x4 Transform)[] parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        return Merge(name, parts.Length, p => (parts[p].Mesh, parts[p].Transform, Color.White), bakeColors: false);
    }

    /// <summary>
    /// The one merge of meshes: <paramref name="count"/> parts, each moved by its transform and
    /// tinted, in one mesh. It carries vertex colours when a part has them or when
    /// <paramref name="bakeColors"/> asks for the tints to be baked.
    /// </summary>
    internal static Mesh Merge(string name, int count, Func<int, (Mesh Mesh, Matrix4x4 Transform, Color Tint)> part, bool bakeColors)
    {
        var vertexCount = 0;
        var indexCount = 0;
        var colored = bakeColors;
        for (var p = 0; p < count; p++)
        {
            var mesh = part(p).Mesh;
            vertexCount += mesh.Vertices.Length;
            indexCount += mesh.Indices.Length;
            colored |= mesh.Colors is not null;
        }
        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uv = new Vector2[vertexCount];
        var colors = colored ? new Color[vertexCount] : null;
        var indices = new int[indexCount];
        var v = 0;
        var i = 0;
        for (var p = 0; p < count; p++)
        {
            var (mesh, transform, tint) = part(p);
            AppendTransformed(mesh, transform, tint, vertices, normals, uv, colors, indices, ref v, ref i);
        }
        var merged = new Mesh(name);
        merged.Set(vertices, normals, uv, indices, colors);
        return merged;
    }

    /// <summary>Bakes several meshes into one, each moved by an offset.</summary>
    public static Mesh Combine(string name, params (Mesh Mesh, Vector3 Offset)[] parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var moved = new (Mesh, Matrix4x4)[parts.Length];
        for (var p = 0; p < parts.Length; p++)
        {
            moved[p] = (parts[p].Mesh, Matrix4x4.CreateTranslation(parts[p].Offset));
        }
        return Combine(name, moved);
    }

    /// <summary>
    /// Cuts a mesh into pieces of at most <paramref name="maxVertices"/> vertices, whole triangles
    /// each, for hosts whose GPU meshes use 16-bit indices. A small mesh comes back alone, unchanged.
    /// </summary>
    public static Mesh[] Split(Mesh mesh, int maxVertices = MaxVerticesPerMesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (maxVertices < 3)
        {
            throw new ArgumentOutOfRangeException(nameof(maxVertices), maxVertices, "a piece holds at least one triangle");
        }
        if (mesh.Vertices.Length <= maxVertices)
        {
            return [mesh];
        }
        var pieces = new List<Mesh>();
        var remap = new int[mesh.Vertices.Length];
        Array.Fill(remap, -1);
        var used = new List<int>(maxVertices);
        var indices = new List<int>();
        var source = mesh.Indices;
        for (var t = 0; t < source.Length; t += 3)
        {
            var fresh = 0;
            for (var k = 0; k < 3; k++)
            {
                if (remap[source[t + k]] < 0)
                {
                    fresh++;
                }
            }
            if (used.Count + fresh > maxVertices)
            {
                pieces.Add(Piece(mesh, pieces.Count, used, indices));
                foreach (var old in used)
                {
                    remap[old] = -1;
                }
                used.Clear();
                indices.Clear();
            }
            for (var k = 0; k < 3; k++)
            {
                var old = source[t + k];
                if (remap[old] < 0)
                {
                    remap[old] = used.Count;
                    used.Add(old);
                }
                indices.Add(remap[old]);
            }
        }
        if (indices.Count > 0)
        {
            pieces.Add(Piece(mesh, pieces.Count, used, indices));
        }
        return pieces.ToArray();
    }

    /// <summary>Appends a moved copy of a mesh; its vertex colours (white where it has none) are multiplied by <paramref name="tint"/>.</summary>
    internal static void AppendTransformed(Mesh mesh, Matrix4x4 transform, Color tint, Vector3[] vertices, Vector3[] normals, Vector2[] uv, Color[]? colors, int[] indices, ref int v, ref int i)
    {
        Matrix4x4.Invert(transform, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var mirrored = transform.GetDeterminant() < 0f;
        var baseVertex = v;
        var sv = mesh.Vertices;
        var sn = mesh.Normals;
        for (var k = 0; k < sv.Length; k++)
        {
            vertices[v] = Vector3.Transform(sv[k], transform);
            var n = Vector3.TransformNormal(sn[k], normalMatrix);
            var length = n.Length();
            normals[v] = length > 1e-12f ? n / length : n;
            uv[v] = mesh.Uv[k];
            if (colors is not null)
            {
                colors[v] = (mesh.Colors?[k] ?? Color.White) * tint;
            }
            v++;
        }
        var si = mesh.Indices;
        for (var k = 0; k < si.Length; k += 3)
        {
            // A mirroring transform turns the faces inside out unless two corners swap.
            indices[i++] = si[k] + baseVertex;
            indices[i++] = si[mirrored ? k + 2 : k + 1] + baseVertex;
            indices[i++] = si[mirrored ? k + 1 : k + 2] + baseVertex;
        }
    }

    private static Mesh Piece(Mesh mesh, int number, List<int> used, List<int> indices)
    {
        var n = used.Count;
        var vertices = new Vector3[n];
        var normals = new Vector3[n];
        var uv = new Vector2[n];
        var colors = mesh.Colors is null ? null : new Color[n];
        for (var k = 0; k < n; k++)
        {
            var old = used[k];
            vertices[k] = mesh.Vertices[old];
            normals[k] = mesh.Normals[old];
            uv[k] = mesh.Uv[old];
            if (colors is not null)
            {
                colors[k] = mesh.Colors![old];
            }
        }
        var piece = new Mesh($"{mesh.Name}#{number}");
        piece.Set(vertices, normals, uv, indices.ToArray(), colors);
        return piece;
    }

    private static void Cap(Builder b, int segments, float radius, float y, Vector3 normal)
    {
        var centre = b.Vertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        var first = b.VertexCount;
        for (var i = 0; i <= segments; i++)
        {
            var a = i / (float)segments * MathF.Tau;
            var s = MathF.Sin(a);
            var c = MathF.Cos(a);
            b.Vertex(new Vector3(s * radius, y, c * radius), normal, new Vector2(0.5f + s * 0.5f, 0.5f - c * 0.5f));
        }
        for (var i = 0; i < segments; i++)
        {
            // Seen from above the rim runs clockwise as the angle grows, from below anticlockwise.
            if (normal.Y > 0)
            {
                b.Triangle(centre, first + i + 1, first + i);
            }
            else
            {
                b.Triangle(centre, first + i, first + i + 1);
            }
        }
    }

    private static Mesh Reoriented(Mesh mesh, Axis axis)
    {
        // A quarter turn brings +Y onto the wanted axis; a rotation keeps the winding.
        var turn = axis == Axis.X
            ? Matrix4x4.CreateRotationZ(-MathF.PI / 2f)
            : Matrix4x4.CreateRotationX(MathF.PI / 2f);
        return Combine(mesh.Name, (mesh, turn));
    }

    /// <summary>Collects vertices and triangles for one shape.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _vertices;
        private readonly List<Vector3> _normals;
        private readonly List<Vector2> _uv;
        private readonly List<int> _indices;

        public Builder(int vertices, int indices)
        {
            _vertices = new List<Vector3>(vertices);
            _normals = new List<Vector3>(vertices);
            _uv = new List<Vector2>(vertices);
            _indices = new List<int>(indices);
        }

        public int VertexCount => _vertices.Count;

        public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
        {
            _vertices.Add(position);
            _normals.Add(normal);
            _uv.Add(uv);
            return _vertices.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            _indices.Add(a);
            _indices.Add(b);
            _indices.Add(c);
        }

        /// <summary>
        /// A rectangle around <paramref name="centre"/> facing <paramref name="normal"/>, spanning
        /// ±halfRight along the viewer's right and ±halfUp along the viewer's up when looking at it.
        /// </summary>
        public void Face(Vector3 centre, Vector3 normal, float halfRight, float halfUp, Vector2? tiling = null)
        {
            var (right, up) = ViewerAxes(normal);
            var r = right * halfRight;
            var u = up * halfUp;
            var t = tiling ?? Vector2.One;
            var a = Vertex(centre - r - u, normal, new Vector2(0, t.Y));
            var b = Vertex(centre + r - u, normal, new Vector2(t.X, t.Y));
            var c = Vertex(centre + r + u, normal, new Vector2(t.X, 0));
            var d = Vertex(centre - r + u, normal, new Vector2(0, 0));
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        /// <summary>Four corners already counter-clockwise as seen from outside: bottom left, bottom right, top right, top left.</summary>
        public void Quad(Vector3 bl, Vector3 br, Vector3 tr, Vector3 tl, Vector3 normal)
        {
            var a = Vertex(bl, normal, new Vector2(0, 1));
            var b = Vertex(br, normal, new Vector2(1, 1));
            var c = Vertex(tr, normal, new Vector2(1, 0));
            var d = Vertex(tl, normal, new Vector2(0, 0));
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        /// <summary>One triangle whose winding is made to face <paramref name="normal"/>.</summary>
        public void OrientedTriangle(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 normal, Vector2 uv0, Vector2 uv1, Vector2 uv2)
        {
            var a = Vertex(p0, normal, uv0);
            var b = Vertex(p1, normal, uv1);
            var c = Vertex(p2, normal, uv2);
            if (Vector3.Dot(Vector3.Cross(p2 - p0, p1 - p0), normal) >= 0f)
            {
                Triangle(a, b, c);
            }
            else
            {
                Triangle(a, c, b);
            }
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name);
            mesh.Set(_vertices.ToArray(), _normals.ToArray(), _uv.ToArray(), _indices.ToArray());
            return mesh;
        }

        private static (Vector3 Right, Vector3 Up) ViewerAxes(Vector3 normal)
        {
            // The viewer looks against the normal; in this left-handed world right = up × forward.
            var forward = -normal;
            var up = MathF.Abs(normal.Y) > 0.99f ? (normal.Y > 0 ? Vector3.UnitZ : -Vector3.UnitZ) : Vector3.UnitY;
            var right = Vector3.Normalize(Vector3.Cross(up, forward));
            up = Vector3.Cross(forward, right);
            return (right, up);
        }
    }
}
