using System.Numerics;
using Roadwise.Engine;

namespace Roadwise.Game.Scenes;

/// <summary>
/// The few shapes the countryside needs beyond the engine's boxes, cylinders and spheres: cones
/// for conifers, pyramids for church towers, gable roofs and flat discs. Built standing on y = 0
/// (a disc lies on it), centred on the Y axis, wound to face outwards.
/// </summary>
public static class Shapes
{
    /// <summary>A cone <paramref name="height"/> tall over a disc of <paramref name="radius"/>, its base closed.</summary>
    public static Mesh Cone(float radius, float height, int segments, string name)
    {
        var m = new TriangleList();
        var apex = new Vector3(0f, height, 0f);
        for (var i = 0; i < segments; i++)
        {
            var a = Ring(radius, i, segments);
            var c = Ring(radius, i + 1, segments);
            var mid = Ring(radius, i + 0.5f, segments);
            m.Add(a, c, apex, Vector3.Normalize(new Vector3(mid.X, radius * radius / height, mid.Z)));
            m.Add(a, c, Vector3.Zero, -Vector3.UnitY);
        }
        return m.Build(name);
    }

    /// <summary>A four-sided pyramid on a square base of <paramref name="side"/>.</summary>
    public static Mesh Pyramid(float side, float height, string name)
    {
        var m = new TriangleList();
        var h = side / 2f;
        var apex = new Vector3(0f, height, 0f);
        var corners = new[] { new Vector3(-h, 0f, -h), new Vector3(h, 0f, -h), new Vector3(h, 0f, h), new Vector3(-h, 0f, h) };
        for (var i = 0; i < 4; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % 4];
            var outward = Vector3.Normalize(new Vector3((a.X + b.X) / 2f, 0f, (a.Z + b.Z) / 2f) * height + new Vector3(0f, h, 0f));
            m.Add(a, b, apex, outward);
        }
        return m.Build(name);
    }

    /// <summary>
    /// A gable roof over a <paramref name="width"/> (along X, the ridge) by <paramref name="depth"/>
    /// house, rising <paramref name="height"/> to the ridge, reaching <paramref name="overhang"/> past
    /// the walls: two slopes and the two gable ends.
    /// </summary>
    public static (Mesh Slopes, Mesh Gables) GableRoof(float width, float depth, float height, float overhang)
    {
        var slopes = new TriangleList();
        var gables = new TriangleList();
        var (x, z) = (width / 2f + overhang, depth / 2f + overhang);
        var drop = height * overhang / (depth / 2f);
        var ridgeL = new Vector3(-x, height, 0f);
        var ridgeR = new Vector3(x, height, 0f);
        foreach (var side in new[] { -1f, 1f })
        {
            var eaveL = new Vector3(-x, -drop, side * z);
            var eaveR = new Vector3(x, -drop, side * z);
            var normal = Vector3.Normalize(new Vector3(0f, depth / 2f, side * height));
            slopes.Add(eaveL, eaveR, ridgeR, normal);
            slopes.Add(eaveL, ridgeR, ridgeL, normal);
            // The gable triangle stands on the wall, under the ridge.
            var w = side * width / 2f;
            gables.Add(new Vector3(w, 0f, -depth / 2f), new Vector3(w, 0f, depth / 2f), new Vector3(w, height, 0f), new Vector3(side, 0f, 0f));
        }
        return (slopes.Build("roof"), gables.Build("gables"));
    }

    /// <summary>A flat disc lying on y = 0, facing up.</summary>
    public static Mesh Disc(float radius, int segments, string name)
    {
        var m = new TriangleList();
        for (var i = 0; i < segments; i++)
        {
            m.Add(Vector3.Zero, Ring(radius, i, segments), Ring(radius, i + 1, segments), Vector3.UnitY);
        }
        return m.Build(name);
    }

    /// <summary>A flat ring between two radii, facing up.</summary>
    public static Mesh Ring(float inner, float outer, int segments, string name)
    {
        var m = new TriangleList();
        for (var i = 0; i < segments; i++)
        {
            var (a, b) = (Ring(inner, i, segments), Ring(inner, i + 1, segments));
            var (c, d) = (Ring(outer, i, segments), Ring(outer, i + 1, segments));
            m.Add(a, c, d, Vector3.UnitY);
            m.Add(a, d, b, Vector3.UnitY);
        }
        return m.Build(name);
    }

    private static Vector3 Ring(float radius, float i, int segments)
    {
        var angle = i / segments * MathF.Tau;
        return new Vector3(MathF.Sin(angle) * radius, 0f, MathF.Cos(angle) * radius);
    }

    /// <summary>Loose triangles, each wound to face the normal it comes with.</summary>
    private sealed class TriangleList
    {
        private readonly List<Vector3> _vertices = new();
        private readonly List<Vector3> _normals = new();

        public void Add(Vector3 a, Vector3 b, Vector3 c, Vector3 normal)
        {
            // Outward normal of (p, q, r) in the engine's winding is Cross(r - p, q - p).
            var flip = Vector3.Dot(Vector3.Cross(c - a, b - a), normal) < 0f;
            _vertices.AddRange(flip ? [a, c, b] : [a, b, c]);
            _normals.AddRange([normal, normal, normal]);
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name);
            var indices = Enumerable.Range(0, _vertices.Count).ToArray();
            mesh.Set(_vertices.ToArray(), _normals.ToArray(), new Vector2[_vertices.Count], indices);
            return mesh;
        }
    }
}
