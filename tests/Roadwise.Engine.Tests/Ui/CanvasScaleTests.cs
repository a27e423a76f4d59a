/*
 * Checks how a canvas turns the window size into its scale factor and its own size in canvas
 * units. At the default reference, 1280 by 720 gives scale 1, and a window twice as large both
 * ways gives 2.
 */
using System.Numerics;

namespace Roadwise.Engine.Tests.Ui;

public class CanvasScaleTests
{
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(2560, 1440, 0.5f, 2f)]
    [InlineData(1920, 1080, 0.5f, 1.5f)]
    [InlineData(1280, 1440, 0f, 1f)]
    [InlineData(1280, 1440, 1f, 2f)]
    [InlineData(1280, 1440, 0.5f, 1.41421f)]
    [InlineData(640, 720, 0.5f, 0.70711f)]
    [InlineData(2560, 720, 0.25f, 1.68179f)]
    public void Scale_blends_width_and_height_ratios_in_log_space(float width, float height, float match, float expected)
    {
        // With a width ratio of 2, a height ratio of 1 and match 0.25, the scale is 2^0.75 =
        // 1.68179. A plain average would give 1.75.
        using var scene = new UiScene(width, height);
        scene.Canvas.MatchWidthOrHeight = match;

        Assert.Equal(expected, scene.Canvas.ScaleFactor, 4);
        Assert.Equal(width / expected, scene.Canvas.Size.X, 1);
        Assert.Equal(height / expected, scene.Canvas.Size.Y, 1);
    }

    [Fact]
    public void Scale_follows_the_window_and_the_reference_resolution()
    {
        using var scene = new UiScene();
        Assert.Equal(1f, scene.Canvas.ScaleFactor, 4);

        scene.World.Input.ScreenSize = new Vector2(2560, 1440);
        Assert.Equal(2f, scene.Canvas.ScaleFactor, 4);

        // Both ratios become 4 (2560 / 640 and 1440 / 360), so the match value has no influence
        // here.
        scene.Canvas.ReferenceResolution = new Vector2(640, 360);
        Assert.Equal(4f, scene.Canvas.ScaleFactor, 4);
        Assert.Throws<ArgumentOutOfRangeException>(() => scene.Canvas.ReferenceResolution = new Vector2(0, 360));
    }
}
