/*
 * Checks the arithmetic that turns anchors, pivot, position and size into a rectangle, both in
 * canvas units and in screen pixels. Each test builds objects in a fresh UiScene and compares Rect
 * or ScreenRect with hand-computed numbers, mostly through AssertRect. Some reads follow a
 * World.Step and others come straight after a setter, so both the layout pass and the direct read
 * are exercised. Coordinates grow right and down from the top-left corner of the canvas.
 */
using System.Numerics;

namespace Roadwise.Engine.Tests.Ui;

public class RectTransformLayoutTests
{
    /// <summary>
    /// Slack in canvas units. Expected values are written to at most three decimals and the layout
    /// works in floats, so exact equality could fail.
    /// </summary>
    private const float Tolerance = 0.01f;

    public sealed record Placement(string Name, Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// In these placements the anchors pick a point or span of the parent, Size is added to that
    /// span, and Position moves the pivot point away from its place between the anchors. The
    /// top-left corner is then that point minus pivot times final size.
    /// </summary>
    private static readonly Placement TopLeftBox = new("top-left box", new(0, 0), new(0, 0), new(0, 0), new(20, 30), new(200, 60));
    /// <summary>
    /// Pivot (1, 1) holds the box by its bottom-right corner, so at 1280×720 x = 1280 - 20 - 200 =
    /// 1060 and y = 720 - 30 - 60 = 630.
    /// </summary>
    private static readonly Placement BottomRightBox = new("bottom-right box", new(1, 1), new(1, 1), new(1, 1), new(-20, -30), new(200, 60));
    private static readonly Placement Centred = new("centred", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50));
    private static readonly Placement CentreAnchorCornerPivot = new("centre anchor, top-left pivot", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(10, 10), new(100, 50));
    /// <summary>
    /// Margins run left, top, right, bottom. Size is minus their sums (10 + 30 and 20 + 40), and
    /// Position is half of left minus right and of top minus bottom. At 1280 wide that gives width
    /// 1240 and x = 640 - 10 - 620 = 10.
    /// </summary>
    private static readonly Placement StretchWithMargins = new("stretch, margins 10/20/30/40", new(0, 0), new(1, 1), new(0.5f, 0.5f), new(-10, -10), new(-40, -60));
    private static readonly Placement TopBar = new("top bar 80 high", new(0, 0), new(1, 0), new(0.5f, 0), Vector2.Zero, new(0, 80));
    /// <summary>
    /// The width comes from the anchor span alone, 0.5 × 1280 = 640. The bottom edge sits 10 above
    /// the middle line, so y = 360 - 10 - 40 = 310.
    /// </summary>
    private static readonly Placement MiddleHalf = new("middle half, bottom pivot", new(0.25f, 0.5f), new(0.75f, 0.5f), new(0.5f, 1), new(0, -10), new(0, 40));

    // Window 1280×720 is the reference (scale 1). At 1920×1200 the scale is sqrt(1.5 × 1.667) = 1.58114 and
    // the canvas is 1214.315 × 758.947 units, so anything anchored away from the top-left moves.
    public static TheoryData<Placement, float, float, float, UiRect> Cases => new()
    {
        { TopLeftBox, 1280, 720, 1f, new UiRect(20, 30, 200, 60) },
        { BottomRightBox, 1280, 720, 1f, new UiRect(1060, 630, 200, 60) },
        { Centred, 1280, 720, 1f, new UiRect(590, 335, 100, 50) },
        { CentreAnchorCornerPivot, 1280, 720, 1f, new UiRect(650, 370, 100, 50) },
        { StretchWithMargins, 1280, 720, 1f, new UiRect(10, 20, 1240, 660) },
        { TopBar, 1280, 720, 1f, new UiRect(0, 0, 1280, 80) },
        { MiddleHalf, 1280, 720, 1f, new UiRect(320, 310, 640, 40) },
        { TopLeftBox, 1920, 1200, 1.58114f, new UiRect(20, 30, 200, 60) },
        { BottomRightBox, 1920, 1200, 1.58114f, new UiRect(994.315f, 668.947f, 200, 60) },
        { Centred, 1920, 1200, 1.58114f, new UiRect(557.157f, 354.473f, 100, 50) },
        { CentreAnchorCornerPivot, 1920, 1200, 1.58114f, new UiRect(617.157f, 389.473f, 100, 50) },
        { StretchWithMargins, 1920, 1200, 1.58114f, new UiRect(10, 20, 1174.315f, 698.947f) },
        { TopBar, 1920, 1200, 1.58114f, new UiRect(0, 0, 1214.315f, 80) },
        { MiddleHalf, 1920, 1200, 1.58114f, new UiRect(303.579f, 329.473f, 607.157f, 40) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_pivot_and_offsets_place_the_rectangle(Placement placement, float screenWidth, float screenHeight, float scale, UiRect expected)
    {
        using var scene = new UiScene(screenWidth, screenHeight);
        var rect = UiBuilder.CreateObject(scene.Canvas, placement.Name,
            new UiLayout(placement.AnchorMin, placement.AnchorMax, placement.Pivot, placement.Position, placement.Size));

        AssertRect(expected, rect.Rect);
        // The expected side multiplies numbers that are already rounded, hence the wider tolerance
        // for pixels.
        AssertRect(expected.Scaled(scale), rect.ScreenRect, 0.05f);

        // The same placement after a frame, through the layout pass rather than a direct read.
        scene.World.Step(1f / 60f);
        AssertRect(expected.Scaled(scale), rect.ScreenRect, 0.05f);
    }

    /// <summary>
    /// Moving one corner changes both the size and the pivot's position, by amounts that depend on
    /// the pivot, so the same edit is tried with three pivots.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 0.25f)]
    public void Setting_one_offset_moves_only_that_corner(float pivotX, float pivotY)
    {
        using var scene = new UiScene();
        var rect = UiBuilder.CreateObject(scene.Canvas, "box", new UiLayout(UiAnchor.Center, UiAnchor.Center, new(pivotX, pivotY), new(30, 40), new(200, 100)));
        var before = rect.Rect;

        rect.OffsetMin += new Vector2(-10, 5);
        // The top-left corner moves by (-10, 5) and the right and bottom edges stay, so 200×100
        // becomes 210×95.
        AssertRect(new UiRect(before.X - 10, before.Y + 5, before.Width + 10, before.Height - 5), rect.Rect);

        rect.OffsetMax += new Vector2(20, -15);
        // This builds on the first edit: 210×95 becomes 230×80, with the top-left corner where the
        // first edit left it.
        AssertRect(new UiRect(before.X - 10, before.Y + 5, before.Width + 30, before.Height - 20), rect.Rect);
    }

    [Fact]
    public void Children_follow_changes_of_their_parents_window_and_hierarchy()
    {
        using var scene = new UiScene();
        var left = UiBuilder.CreateObject(scene.Canvas, "left", UiLayout.At(UiAnchor.TopLeft, new(100, 100), new(400, 200)));
        var right = UiBuilder.CreateObject(scene.Canvas, "right", UiLayout.At(UiAnchor.TopRight, new(-100, 100), new(300, 300)));
        var child = UiBuilder.CreateObject(left, "child", UiLayout.Stretch(10));
        scene.World.Step(1f / 60f);
        AssertRect(new UiRect(110, 110, 380, 180), child.Rect);

        // Both parents were laid out alike, so only the change of parent itself can tell.
        child.Transform.SetParent(right.Transform, false);
        scene.World.Step(1f / 60f);
        // The right parent starts at 1280 - 100 - 300 = 880, and the child's margin of 10 puts it
        // at 890.
        AssertRect(new UiRect(890, 110, 280, 280), child.Rect);

        left.SizeDelta = new Vector2(500, 200);
        right.SizeDelta = new Vector2(300, 400);
        // There is no step before this read, so it must pick up the new sizes by itself. A child
        // still tied to the left parent would be 480 wide.
        AssertRect(new UiRect(890, 110, 280, 380), child.Rect);

        // A wider window at the same height: the canvas widens, the right-anchored parent moves.
        scene.World.Input.ScreenSize = new Vector2(1280 * 2.25f, 720);
        scene.World.Step(1f / 60f);
        var canvasWidth = scene.Canvas.Size.X;
        // The scale is sqrt(2.25 × 1) = 1.5, which makes the canvas 2880 / 1.5 = 1920 units wide.
        Assert.Equal(1280 * 2.25f / 1.5f, canvasWidth, 2);
        AssertRect(new UiRect(canvasWidth - 390, 110, 280, 380), child.Rect);
    }

    [Fact]
    public void Scale_shrinks_an_object_and_its_children_about_its_pivot()
    {
        using var scene = new UiScene();
        var panel = UiBuilder.CreateObject(scene.Canvas, "panel", UiLayout.At(UiAnchor.TopLeft, new(400, 200), new(200, 100)));
        panel.Pivot = new Vector2(0.5f, 0.5f);
        panel.AnchoredPosition = new Vector2(500, 250); // centre stays at (500, 250)
        var child = UiBuilder.CreateObject(panel, "child", UiLayout.At(UiAnchor.TopLeft, new(20, 10), new(40, 20)));
        panel.Scale = new Vector2(0.5f, 0.5f);

        AssertRect(new UiRect(450, 225, 100, 50), panel.Rect);
        // Unscaled, the child starts at (420, 210), which is (-80, -40) from the panel's pivot.
        // Halved to (-40, -20), that lands on (460, 230).
        AssertRect(new UiRect(460, 230, 20, 10), child.Rect);
        // Local points are measured from the pivot with the scale undone, so the child's corner
        // reads as its unscaled distance.
        Assert.Equal(new Vector2(-80, -40), panel.ScreenToLocal(new Vector2(460, 230)));
    }

    /// <summary>
    /// Compares the four numbers separately. A NaN in either rectangle fails the check, because
    /// comparisons with NaN are false.
    /// </summary>
    private static void AssertRect(UiRect expected, UiRect actual, float tolerance = Tolerance)
    {
        Assert.True(
            MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance
            && MathF.Abs(expected.Width - actual.Width) <= tolerance && MathF.Abs(expected.Height - actual.Height) <= tolerance,
            $"expected {expected}, got {actual}");
    }
}
