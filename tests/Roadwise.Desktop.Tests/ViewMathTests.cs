/*
 * Pins down the camera conventions: +Z is ahead, +X is right, +Y is up, and screen rows count
 * downwards from the top. The tests build a view-projection matrix from ViewMath, then check where
 * ToScreen puts points, which boxes a Frustum keeps, and which row HorizonRow gives for a pitched
 * camera. Expected values follow from the geometry of a 60° view, so no window is needed.
 */
using System.Numerics;
using Roadwise.Engine;

namespace Roadwise.Desktop.Tests;

public class ViewMathTests
{
    private static Matrix4x4 LookingAlongZ(bool orthographic = false)
    {
        var view = ViewMath.View(Vector3.Zero, Quaternion.Identity);
        var projection = orthographic ? ViewMath.Orthographic(5f, 16f / 9f, 0.3f, 100f) : ViewMath.Perspective(60f, 16f / 9f, 0.3f, 100f);
        // System.Numerics treats vectors as rows, so the view comes first in the product and the
        // projection second.
        return view * projection;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Right_and_up_in_the_world_are_right_and_up_on_screen(bool orthographic)
    {
        var vp = LookingAlongZ(orthographic);
        var right = ViewMath.ToScreen(vp, new Vector3(2f, 0f, 10f), 1280, 720)!.Value;
        var up = ViewMath.ToScreen(vp, new Vector3(0f, 2f, 10f), 1280, 720)!.Value;
        var ahead = ViewMath.ToScreen(vp, new Vector3(0f, 0f, 10f), 1280, 720)!.Value;

        // A point straight ahead lands exactly on the middle of the 1280 × 720 screen, in both
        // projections.
        Assert.Equal(new Vector2(640f, 360f), ahead);
        Assert.True(right.X > 640f);
        Assert.True(up.Y < 360f);
    }

    [Fact]
    public void A_turned_camera_sees_what_lies_along_its_forward()
    {
        // Yaw 90° turns +Z towards +X (clockwise seen from above).
        var rotation = MathUtil.FromEulerDegrees(0f, 90f, 0f);
        var vp = ViewMath.View(new Vector3(0f, 1f, 0f), rotation) * ViewMath.Perspective(60f, 1f, 0.3f, 100f);
        Assert.Equal(new Vector2(50f, 50f), ViewMath.ToScreen(vp, new Vector3(10f, 1f, 0f), 100, 100)!.Value, new Vector2Tolerance(1e-3f));
        // A point behind the camera has no screen position, so the result is null rather than a
        // mirrored point.
        Assert.Null(ViewMath.ToScreen(vp, new Vector3(-10f, 1f, 0f), 100, 100));
    }

    /// <summary>
    /// At depth 10 the 60° view reaches 10 * tan 30° ≈ 5.8 up and, at 16:9, about 10.3 sideways. A
    /// box of side 2 centred at x = 9 is therefore in view, while x = 40 and y = 30 are out; z =
    /// -10 is behind the camera and z = 150 is past the far plane at 100.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, true)]
    [InlineData(0f, 0f, -10f, false)]
    [InlineData(0f, 0f, 150f, false)]
    [InlineData(40f, 0f, 10f, false)]
    [InlineData(0f, 30f, 10f, false)]
    [InlineData(9f, 0f, 10f, true)]
    public void Frustum_keeps_boxes_in_view_and_drops_the_rest(float x, float y, float z, bool visible)
    {
        var frustum = Frustum.FromViewProjection(LookingAlongZ());
        var box = Bounds.FromCenterSize(new Vector3(x, y, z), Vector3.One * 2f);
        Assert.Equal(visible, frustum.Intersects(box));
    }

    /// <summary>
    /// A 60° view spans 30° above and below its centre, so a 30° pitch brings the horizon just to
    /// the top row (0) or the bottom row (720).
    /// </summary>
    [Theory]
    [InlineData(0f, 360f)]
    [InlineData(30f, 0f)]
    [InlineData(-30f, 720f)]
    public void Horizon_row_follows_the_camera_pitch(float pitchDown, float expectedEdge)
    {
        var rotation = MathUtil.FromEulerDegrees(pitchDown, 0f, 0f);
        var vp = ViewMath.View(Vector3.Zero, rotation) * ViewMath.Perspective(60f, 16f / 9f, 0.3f, 100f);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var row = ViewMath.HorizonRow(vp, forward, 720);
        if (pitchDown == 0f)
        {
            Assert.Equal(expectedEdge, row, 2f);
        }
        else if (pitchDown > 0f)
        {
            // Looking down pushes the horizon up the screen, past the top at 30° with a 60° view.
            Assert.True(row <= expectedEdge + 1f, $"row {row}");
        }
        else
        {
            // Looking up drives the horizon to the bottom edge or beyond; one row of slack absorbs
            // rounding.
            Assert.True(row >= expectedEdge - 1f, $"row {row}");
        }
    }
}

/// <summary>
/// Lets Assert.Equal accept two points that lie within the given distance, since the trigonometry
/// of a turned camera leaves small rounding errors.
/// </summary>
internal sealed class Vector2Tolerance(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

    /// <summary>
    /// Vectors that compare equal must share a hash code, and nearly equal ones could not if it
    /// came from their coordinates, so it is constant.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
