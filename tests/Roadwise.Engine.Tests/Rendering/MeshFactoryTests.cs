/*
 * These tests check generated meshes by their geometry instead of by stored vertex lists. Shape
 * turns a case name into a mesh, and Outward turns a triangle into a face vector whose sign
 * against a reference direction tells which side is visible. The closed shapes are checked for
 * winding, normals and size, the open plane and quad for the side they face. Combine and Split are
 * checked for keeping triangles and their orientation, with Grid supplying a mesh of known size
 * and Triangles reading meshes back as corner positions.
 */
using System.Numerics;
using Roadwise.Engine;

namespace Roadwise.Engine.Tests.Rendering;

public class MeshFactoryTests
{
    /// <summary>
    /// Each name must have an arm in Shape, which throws on others. Plane and quad are absent
    /// because an open surface has no inside for the winding test to measure from.
    /// </summary>
    public static TheoryData<string> ClosedShapes => new()
    {
        "box", "cylinder Y", "cylinder X", "cylinder Z", "wedge", "sphere",
    };

    private static Mesh Shape(string name) => name switch
    {
        "box" => MeshFactory.Box(new Vector3(2f, 1f, 3f)),
        "cylinder Y" => MeshFactory.Cylinder(0.5f, 2f, 12, MeshFactory.Axis.Y),
        "cylinder X" => MeshFactory.Cylinder(0.5f, 2f, 12, MeshFactory.Axis.X),
        "cylinder Z" => MeshFactory.Cylinder(0.5f, 2f, 12, MeshFactory.Axis.Z),
        "wedge" => MeshFactory.Wedge(new Vector3(2f, 1f, 3f)),
        "sphere" => MeshFactory.Sphere(1f, 12, 6),
        _ => throw new ArgumentException(name),
    };

    /// <summary>Outward normal of a triangle that is counter-clockwise seen from outside in the left-handed world.</summary>
    private static Vector3 Outward(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(c - a, b - a);

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Faces_wind_outward_and_normals_agree(string name)
    {
        // The winding test works only for convex shapes: from an inner point, each outer face then
        // points away. A concave shape could fail it with correct winding.
        var mesh = Shape(name);
        // The mean of the distinct corners lies inside any of these convex shapes (the wedge's
        // slope runs through its bounding box's centre, so that would not do).
        var corners = mesh.Vertices.Distinct().ToArray();
        var centre = corners.Aggregate(Vector3.Zero, (sum, v) => sum + v) / corners.Length;
        Assert.True(mesh.TriangleCount > 0);
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var (ia, ib, ic) = (mesh.Indices[t], mesh.Indices[t + 1], mesh.Indices[t + 2]);
            var (a, b, c) = (mesh.Vertices[ia], mesh.Vertices[ib], mesh.Vertices[ic]);
            var face = Outward(a, b, c);
            // The cross product's length is twice the triangle's area, so this catches triangles
            // with repeated or collinear corners, whose direction would mean nothing in the next
            // checks.
            Assert.True(face.Length() > 1e-6f, $"{name}: triangle {t / 3} is degenerate");
            var fromCentre = (a + b + c) / 3f - centre;
            Assert.True(Vector3.Dot(face, fromCentre) > 0f, $"{name}: triangle {t / 3} faces inward");
            foreach (var i in new[] { ia, ib, ic })
            {
                // Only the sign is compared, since smooth normals on a cylinder or sphere lean
                // away from the flat face. The length check separately demands unit normals.
                Assert.True(Vector3.Dot(mesh.Normals[i], face) > 0f, $"{name}: vertex {i} normal disagrees with its face");
                Assert.InRange(mesh.Normals[i].Length(), 0.99f, 1.01f);
            }
        }
    }

    [Theory]
    [InlineData("box", 2f, 1f, 3f)]
    [InlineData("cylinder Y", 1f, 2f, 1f)]
    [InlineData("cylinder X", 2f, 1f, 1f)]
    [InlineData("cylinder Z", 1f, 1f, 2f)]
    [InlineData("wedge", 2f, 1f, 3f)]
    [InlineData("sphere", 2f, 2f, 2f)]
    public void Shapes_are_centred_with_their_size(string name, float x, float y, float z)
    {
        // A cylinder of radius 0.5 and length 2 measures 2 along its axis and 1 across. The 12
        // segments matter: a count not divisible by four, such as 10, cannot put corners at both
        // ends of both cross axes, so the bounds would come out narrower.
        var bounds = Shape(name).Bounds;
        Assert.Equal(Vector3.Zero, bounds.Center, new VectorTolerance(1e-4f));
        Assert.Equal(new Vector3(x, y, z), bounds.Size, new VectorTolerance(1e-4f));
    }

    [Fact]
    public void Plane_faces_up_and_quad_faces_a_camera_looking_along_z()
    {
        var plane = MeshFactory.Plane(10f, 4f, new Vector2(5f, 2f));
        var p = plane.Indices;
        // The first triangle stands for the whole plane here; a positive Y means that it is
        // visible from above.
        Assert.True(Outward(plane.Vertices[p[0]], plane.Vertices[p[1]], plane.Vertices[p[2]]).Y > 0f);
        Assert.Equal(new Vector3(10f, 0f, 4f), plane.Bounds.Size);
        // The largest coordinates equal the requested repeats, so a texture runs five times along
        // X and twice along Z.
        Assert.Equal(5f, plane.Uv.Max(uv => uv.X));
        Assert.Equal(2f, plane.Uv.Max(uv => uv.Y));

        var quad = MeshFactory.Quad(2f, 1f);
        var q = quad.Indices;
        // A camera looking along +Z sees surfaces that face -Z, so both the winding and the stored
        // normals must point that way.
        Assert.True(Outward(quad.Vertices[q[0]], quad.Vertices[q[1]], quad.Vertices[q[2]]).Z < 0f);
        Assert.All(quad.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }

    [Fact]
    public void Combine_moves_parts_and_a_mirrored_part_keeps_its_outside()
    {
        var box = MeshFactory.Box(Vector3.One);
        // With row vectors the scale applies first, so x becomes 5 - x. The negative scale
        // reverses the winding of each triangle, and Combine has to swap the index order back or
        // the mirrored box would show its inside.
        var mirror = Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(5f, 0f, 0f);
        var combined = MeshFactory.Combine("pair", (box, Matrix4x4.CreateTranslation(-5f, 0f, 0f)), (box, mirror));

        // A box has four vertices for each of six faces, 24 in all, and 12 triangles; two boxes
        // double both.
        Assert.Equal(48, combined.Vertices.Length);
        Assert.Equal(24, combined.TriangleCount);
        Assert.Equal(new Vector3(-5.5f, -0.5f, -0.5f), combined.Bounds.Min);
        Assert.Equal(new Vector3(5.5f, 0.5f, 0.5f), combined.Bounds.Max);
        for (var t = 0; t < combined.Indices.Length; t += 3)
        {
            var a = combined.Vertices[combined.Indices[t]];
            var b = combined.Vertices[combined.Indices[t + 1]];
            var c = combined.Vertices[combined.Indices[t + 2]];
            // The boxes span x from -5.5 to -4.5 and from 4.5 to 5.5, so the sign of one corner
            // tells which box a triangle belongs to. The centre of the pair would not do, because
            // faces between the boxes point towards it.
            var centre = new Vector3(a.X < 0 ? -5f : 5f, 0f, 0f);
            Assert.True(Vector3.Dot(Outward(a, b, c), (a + b + c) / 3f - centre) > 0f, $"triangle {t / 3} faces inward");
            Assert.True(Vector3.Dot(combined.Normals[combined.Indices[t]], Outward(a, b, c)) > 0f);
        }
    }

    [Theory]
    [InlineData(100, 1)]
    [InlineData(99, 2)]
    [InlineData(30, 5)]
    public void Split_keeps_every_triangle_within_the_vertex_limit(int maxVertices, int expectedPieces)
    {
        // 9x9 cells sharing their 100 corners; with 30 a piece holds two rows of cells.
        var mesh = Grid(9);
        Assert.Equal(100, mesh.Vertices.Length);

        // With 30 vertices a piece holds three rows of ten corners, which is two rows of cells, so
        // nine rows need five pieces. A limit of 99 is one short of the whole mesh and forces a
        // second piece, while 100 fits exactly.
        var pieces = MeshFactory.Split(mesh, maxVertices);

        Assert.Equal(expectedPieces, pieces.Length);
        Assert.All(pieces, p => Assert.InRange(p.Vertices.Length, 3, maxVertices));
        Assert.Equal(mesh.TriangleCount, pieces.Sum(p => p.TriangleCount));
        // Triangles are compared by position because each piece numbers its own vertices. The
        // tuples are ordered, so a triangle with reversed winding would not be found in the set.
        var original = Triangles(mesh).ToHashSet();
        var rebuilt = pieces.SelectMany(Triangles).ToList();
        Assert.Equal(original.Count, rebuilt.Count);
        Assert.All(rebuilt, t => Assert.Contains(t, original));
        if (expectedPieces == 1)
        {
            // A mesh already within the limit comes back as the same instance, not a copy.
            Assert.Same(mesh, pieces[0]);
        }
    }

    private static IEnumerable<(Vector3, Vector3, Vector3)> Triangles(Mesh m)
    {
        for (var t = 0; t < m.Indices.Length; t += 3)
        {
            yield return (m.Vertices[m.Indices[t]], m.Vertices[m.Indices[t + 1]], m.Vertices[m.Indices[t + 2]]);
        }
    }

    private static Mesh Grid(int cells)
    {
        // A row of n cells has n + 1 corners, so nine cells give 10 x 10 = 100 vertices, shared
        // between neighbouring cells.
        var side = cells + 1;
        var vertices = new Vector3[side * side];
        for (var z = 0; z < side; z++)
        {
            for (var x = 0; x < side; x++)
            {
                vertices[z * side + x] = new Vector3(x, 0, z);
            }
        }
        var indices = new List<int>();
        for (var z = 0; z < cells; z++)
        {
            for (var x = 0; x < cells; x++)
            {
                var i = z * side + x;
                // Both triangles of a cell share the diagonal from i to i + side + 1. For the
                // first cell of a 9-cell grid they are 0, 10, 11 and 0, 11, 1.
                indices.AddRange([i, i + side, i + side + 1, i, i + side + 1, i + 1]);
            }
        }
        var mesh = new Mesh("grid");
        mesh.Set(vertices, Enumerable.Repeat(Vector3.UnitY, vertices.Length).ToArray(), new Vector2[vertices.Length], indices.ToArray());
        return mesh;
    }
}
