using System.Numerics;
using Roadwise.Engine;

namespace Roadwise.Game.Scenes;

/// <summary>
/// The rounded pavement corner of a junction, as meshes and as the boxes its collider is made of.
/// In its own frame the corner's centre is the origin and the quarter disc lies towards -X and -Z
/// (where the junction is), so a corner turned by 0, 90, 180 or 270 degrees fits each quadrant.
/// </summary>
internal static class KerbCorner
{
    public const int Segments = 8;

    /// <summary>The quarter disc of pavement: its top and the curved face the road sees.</summary>
    public static Mesh Slab(float radius, float height) => Band(0f, radius, height, "pavement corner");

    /// <summary>The strip of kerb stones along the arc, a hair higher than the pavement.</summary>
    public static Mesh Stones(float radius, float width, float height) => Band(radius - width, radius, height, "kerb corner");

    /// <summary>
    /// Boxes (centre, yaw in degrees, size) whose union covers the quarter disc: one per few degrees of
    /// arc, each reaching from its chord back to the centre. Wheels only need the top to be about right.
    /// </summary>
    public static IEnumerable<(Vector3 Centre, float Yaw, Vector3 Size)> ColliderBoxes(float radius, float height, int count = 4)
    {
        var step = MathF.PI / 2f / count;
        for (var k = 0; k < count; k++)
        {
            var mid = (k + 0.5f) * step;
            var inward = radius * MathF.Cos(step / 2f);
            var chord = 2f * radius * MathF.Sin(step / 2f);
            var direction = new Vector3(-MathF.Cos(mid), 0f, -MathF.Sin(mid));
            var yaw = MathUtil.YawDegrees(direction);
            yield return (direction * (inward / 2f) + new Vector3(0f, height / 2f, 0f), yaw, new Vector3(chord, height, inward));
        }
    }

    /// <summary>An annulus sector between two radii, its top at <paramref name="height"/>, with its outer face.</summary>
    private static Mesh Band(float inner, float outer, float height, string name)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        for (var k = 0; k < Segments; k++)
        {
            var a0 = k * MathF.PI / 2f / Segments;
            var a1 = (k + 1) * MathF.PI / 2f / Segments;
            var d0 = new Vector3(-MathF.Cos(a0), 0f, -MathF.Sin(a0));
            var d1 = new Vector3(-MathF.Cos(a1), 0f, -MathF.Sin(a1));
            var up = new Vector3(0f, height, 0f);
            Face(vertices, normals, indices, d0 * inner + up, d0 * outer + up, d1 * outer + up, d1 * inner + up, Vector3.UnitY);
            var side = Vector3.Normalize(d0 + d1);
            Face(vertices, normals, indices, d0 * outer, d1 * outer, d1 * outer + up, d0 * outer + up, side);
        }
        var uv = new Vector2[vertices.Count];
        var mesh = new Mesh(name);
        mesh.Set(vertices.ToArray(), normals.ToArray(), uv, indices.ToArray());
        return mesh;
    }

    /// <summary>A quad as two triangles wound so that their front is the side <paramref name="normal"/> points to.</summary>
    private static void Face(List<Vector3> v, List<Vector3> n, List<int> idx, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal)
    {
        var at = v.Count;
        v.AddRange([p0, p1, p2, p3]);
        n.AddRange([normal, normal, normal, normal]);
        // The engine's front faces have Cross(c - a, b - a) along the outward normal.
        var flip = Vector3.Dot(Vector3.Cross(p2 - p0, p1 - p0), normal) < 0f;
        if (flip)
        {
            idx.AddRange([at, at + 2, at + 1, at, at + 3, at + 2]);
        }
        else
        {
            idx.AddRange([at, at + 1, at + 2, at, at + 2, at + 3]);
        }
    }
}
