/*
 * Checks the meshes and collider boxes that CurveMeshes lays along a curve, all but the dash
 * spacing on one shared line that bends both ways. The mesh tests read vertices and indices back
 * and measure them against that line or the stored normals, with Area summing triangles. The box
 * test tries points from a fixed seed through Inside, so a failure comes back on the next run.
 */
using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Content;
using Roadwise.Game.Scenes;

namespace Roadwise.Game.Tests.Scenes;

/// <summary>Strips, bands and their colliders laid along a winding line.</summary>
public sealed class CurveMeshesTests
{
    // Right 90 degrees at radius 40, then left 60 degrees at radius 25.
    private static readonly RoadCurve Winding = RoadCurve.Through(Vector3.Zero,
        [new(new(0, 0, 80), 40f), new(new(110, 0, 80), 25f)], new Vector3(110, 0, 80) + 60f * new Vector3(MathF.Sin(MathF.PI / 6f), 0, MathF.Cos(MathF.PI / 6f)));

    [Fact]
    public void A_strip_lies_between_its_laterals_and_covers_its_width_times_its_length()
    {
        // Leaving 10 off each end makes the strip Length - 20 long, and the laterals make it 7
        // wide, which gives the expected area below.
        var strip = CurveMeshes.Strip(Winding, 10f, Winding.Length - 10f, -3.5f, 3.5f, 0.02f, "asphalt");

        foreach (var v in strip.Vertices)
        {
            var (_, lateral) = Winding.Project(v);
            Assert.InRange(lateral, -3.501f, 3.501f);
            Assert.Equal(0.02f, v.Y, 5);
        }
        // Centred on the line, a strip's area is its width times its length, bends or not.
        Assert.Equal(7f * (Winding.Length - 20f), Area(strip), 7f * (Winding.Length - 20f) * 0.005f);
    }

    [Fact]
    public void Every_face_of_a_strip_and_a_band_is_wound_to_face_its_normal()
    {
        foreach (var mesh in new[]
        {
            CurveMeshes.Strip(Winding, 0f, Winding.Length, 1f, 4f, 0f, "right of the line"),
            CurveMeshes.Band(Winding, 5f, 150f, -6f, -3.5f, 0.15f, "pavement"),
            CurveMeshes.Dashes(Winding, 0f, Winding.Length, 0f, 0.12f, 3f, 6f, 0.04f, "centre line"),
        })
        {
            var v = mesh.Vertices;
            var i = mesh.Indices;
            for (var t = 0; t < i.Length; t += 3)
            {
                // The edge to the third corner comes first, which fixes the winding the meshes
                // must keep: swapping the edges would flip the result and fail correct faces.
                var outward = Vector3.Cross(v[i[t + 2]] - v[i[t]], v[i[t + 1]] - v[i[t]]);
                // A triangle with next to no area has no reliable facing.
                if (outward.LengthSquared() < 1e-10f)
                {
                    continue;
                }
                Assert.True(Vector3.Dot(outward, mesh.Normals[i[t]]) > 0f, $"{mesh.Name}: triangle {t / 3} faces away from its normal");
            }
        }
    }

    [Fact]
    public void A_bands_boxes_cover_every_point_of_it()
    {
        var boxes = CurveMeshes.Boxes(Winding, 0f, Winding.Length, 3.5f, 7.5f, 0.15f);
        var random = new Random(5);
        for (var k = 0; k < 2000; k++)
        {
            var s = (float)random.NextDouble() * Winding.Length;
            // Laterals run from 3.6 to 7.4, staying 0.1 inside either edge of the boxes' 3.5 to
            // 7.5.
            var lateral = 3.6f + (float)random.NextDouble() * 3.8f;
            var p = Winding.OffsetAt(s, lateral) + new Vector3(0f, 0.07f, 0f);
            Assert.True(boxes.Any(b => Inside(b, p)), $"({s:F1}, {lateral:F2}) is in no box");
        }
        // And nothing of the road beside it.
        Assert.DoesNotContain(boxes, b => Inside(b, Winding.OffsetAt(60f, 3.2f) + new Vector3(0f, 0.07f, 0f)));
    }

    /// <summary>
    /// With dashes of 3 and gaps of 6, n dashes take 9n - 6. A run of 31.5 holds four (30, as five
    /// need 39) and splits the spare 1.5 into 0.75 at either end; 2 holds none, and 3 exactly one.
    /// </summary>
    [Theory]
    [InlineData(31.5f, 3f, 6f, 4, 0.75f)]
    [InlineData(2f, 3f, 6f, 0, 0f)]
    [InlineData(3f, 3f, 6f, 1, 0f)]
    public void Dashes_fit_whole_and_sit_centred_on_their_run(float length, float dash, float gap, int count, float first)
    {
        var spans = CurveMeshes.DashSpans(length, dash, gap);

        Assert.Equal(count, spans.Count);
        if (count > 0)
        {
            Assert.Equal(first, spans[0].From, 4);
            Assert.Equal(length - first, spans[^1].To, 4);
        }
    }

    private static bool Inside((Vector3 Centre, float Yaw, Vector3 Size) box, Vector3 p)
    {
        // Undoing the yaw about the centre leaves plain comparisons with half the size; a point on
        // a face counts as inside.
        var local = Vector3.Transform(p - box.Centre, Quaternion.Inverse(MathUtil.FromEulerDegrees(0f, box.Yaw, 0f)));
        return MathF.Abs(local.X) <= box.Size.X / 2f && MathF.Abs(local.Y) <= box.Size.Y / 2f && MathF.Abs(local.Z) <= box.Size.Z / 2f;
    }

    private static float Area(Mesh mesh)
    {
        var area = 0f;
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Vertices[mesh.Indices[t]];
            area += Vector3.Cross(mesh.Vertices[mesh.Indices[t + 1]] - a, mesh.Vertices[mesh.Indices[t + 2]] - a).Length() / 2f;
        }
        return area;
    }
}
