/*
 * Builds small interfaces in a UiScene and checks the draw list they produce: order, opacity,
 * pixel rectangles, texture parts and fills. Each test changes the widgets and then asks for the
 * list, so every assertion describes the tree as it stands at that call. Two tests also raycast,
 * because what is drawn and what catches the pointer are decided separately.
 */
using System.Numerics;

namespace Roadwise.Engine.Tests.Ui;

public class DrawListTests
{
    [Fact]
    public void Items_come_bottom_first_in_canvas_then_child_order_and_skip_what_is_off()
    {
        using var scene = new UiScene();
        var hud = UiBuilder.CreateCanvas(scene.World, "Hud", sortOrder: 1);
        // The scene's own canvas was made first but now has the higher sort order, so the hud's
        // item has to come before its items.
        scene.Canvas.SortOrder = 2;
        var back = scene.Box("back", 0, 0, 100, 100);
        scene.Box("inner", 10, 10, 50, 50, back);
        scene.Box("front", 0, 0, 100, 100);
        scene.Box("hidden", 0, 0, 100, 100).GameObject.SetActive(false);
        scene.Box("disabled", 0, 0, 100, 100).Enabled = false;
        scene.Box("speed", 0, 0, 100, 100, hud);
        // An object with no graphic on it adds no item, which is why "empty" is missing below.
        UiBuilder.CreateObject(scene.Canvas, "empty", UiLayout.Fill);

        Assert.Equal(new[] { "speed", "back", "inner", "front" }, scene.DrawList().Select(i => i.Graphic.Name));

        // Moving a parent takes its child along: "inner" still follows "back" straight away, and
        // both now come after "front".
        back.Transform.SetAsLastSibling();
        Assert.Equal(new[] { "speed", "front", "back", "inner" }, scene.DrawList().Select(i => i.Graphic.Name));
    }

    [Fact]
    public void Canvas_group_opacity_multiplies_down_the_tree()
    {
        using var scene = new UiScene();
        var menu = UiBuilder.CreateObject(scene.Canvas, "menu", UiLayout.Fill);
        var outer = menu.GameObject.AddComponent<CanvasGroup>();
        var panel = scene.Box("panel", 0, 0, 100, 100, menu);
        panel.Color = new Color(1f, 0.5f, 0f, 0.8f);
        var inner = panel.GameObject.AddComponent<CanvasGroup>();
        var label = UiBuilder.CreateLabel(panel, "title", UiLayout.Fill, "Level 1", 24, Color.White);
        // Each enabled group from the widget upwards multiplies in, including one on the widget
        // itself. The panel gets 0.8 * 0.5 * 0.5 = 0.2. The label gets 1 * 0.5 * 0.5 = 0.25, so
        // the panel colour's own 0.8 does not pass down to its child.
        outer.Alpha = 0.5f;
        inner.Alpha = 0.5f;
        float AlphaOf(Graphic g) => scene.DrawList().Single(i => i.Graphic == g).Color.A;

        Assert.Equal(0.2f, AlphaOf(panel), 5);
        Assert.Equal(0.25f, AlphaOf(label), 5);

        // A disabled group counts as 1, which leaves only the outer 0.5.
        inner.Enabled = false;
        Assert.Equal(0.5f, AlphaOf(label), 5);

        outer.Alpha = 0f;
        Assert.Empty(scene.DrawList());
        // Transparent is not absent: the panel still catches the pointer.
        Assert.Same(panel, scene.Ui.Raycast(new Vector2(50, 50)));
    }

    [Fact]
    public void Items_are_in_window_pixels_with_sizes_scaled_from_canvas_units()
    {
        // Twice the reference size both ways gives scale 2, so position, size, corner radius (8 to
        // 16) and font size (24 to 48) all double.
        using var scene = new UiScene(2560, 1440);
        var panel = scene.Box("panel", 10, 20, 100, 50);
        panel.CornerRadius = 8;
        var label = UiBuilder.CreateLabel(panel, "title", UiLayout.Fill, "GO", 24, Color.White);
        panel.RectTransform.Rotation = 90;

        var items = scene.DrawList();

        Assert.Equal(new UiRect(20, 40, 200, 100), items[0].ScreenRect);
        Assert.Equal(16f, items[0].CornerRadius);
        // The rectangle is reported unrotated, with the angle and the pivot in pixels beside it.
        // The pivot is the panel's top left corner here.
        Assert.Equal((90f, new Vector2(20, 40)), (items[0].Rotation, items[0].Pivot));
        Assert.Equal(UiDrawKind.Text, items[1].Kind);
        Assert.Same(label, items[1].Label);
        Assert.Equal(48f, items[1].FontSize);
        Assert.Equal(0f, items[1].Rotation);
    }

    /// <summary>
    /// A linear fill cuts the rectangle and the texture by the same share. Vertical 0.25 keeps the
    /// bottom quarter: 100 * 0.25 = 25 high, y = 100 + 75 = 175, and the texture starts at 0.75. A
    /// radial fill leaves both whole and passes the amount on in RadialFill.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0.25f, 100, 100, 50, 100, 0, 0, 0.25f, 1, 1)]
    [InlineData(FillMethod.Vertical, 0.25f, 100, 175, 200, 25, 0, 0.75f, 1, 0.25f, 1)]
    [InlineData(FillMethod.Radial360, 0.25f, 100, 100, 200, 100, 0, 0, 1, 1, 0.25f)]
    [InlineData(FillMethod.Horizontal, 1f, 100, 100, 200, 100, 0, 0, 1, 1, 1)]
    public void Image_fill_cuts_the_rectangle_and_the_texture_alike(FillMethod method, float amount,
        float x, float y, float w, float h, float u, float v, float uw, float vh, float radial)
    {
        using var scene = new UiScene();
        var image = UiBuilder.CreateImage(scene.Canvas, "timer", UiLayout.At(UiAnchor.TopLeft, new(100, 100), new(200, 100)), null, Color.White);
        image.FillMethod = method;
        image.FillAmount = amount;

        var item = Assert.Single(scene.DrawList());

        Assert.Equal(new UiRect(x, y, w, h), item.ScreenRect);
        Assert.Equal(new UiRect(u, v, uw, vh), item.Uv);
        Assert.Equal(radial, item.RadialFill);
    }

    [Fact]
    public void An_image_that_keeps_its_aspect_is_centred_and_an_empty_fill_draws_nothing()
    {
        using var scene = new UiScene();
        var picture = Texture.FromPixels("car", 2, 1, new byte[8]);
        var image = UiBuilder.CreateImage(scene.Canvas, "car", UiLayout.At(UiAnchor.TopLeft, new(0, 0), new(100, 100)), picture, Color.White);
        image.PreserveAspect = true;

        // A 2:1 picture in a 100 by 100 box becomes 100 by 50, with the spare 50 split evenly
        // above and below.
        Assert.Equal(new UiRect(0, 25, 100, 50), Assert.Single(scene.DrawList()).ScreenRect);

        image.FillAmount = 0f;
        Assert.Empty(scene.DrawList());
    }

    /// <summary>
    /// Padding 4 turns the 180 by 80 bar at (10, 10) into an inner area of 172 by 72 at (14, 14). A
    /// quarter of that is 43 wide or 18 high. The reversed directions measure from the far edge: x
    /// = 14 + 172 - 43 = 143, y = 14 + 72 - 18 = 68.
    /// </summary>
    [Theory]
    [InlineData(FillDirection.LeftToRight, 14, 14, 43, 72)]
    [InlineData(FillDirection.RightToLeft, 143, 14, 43, 72)]
    [InlineData(FillDirection.TopToBottom, 14, 14, 172, 18)]
    [InlineData(FillDirection.BottomToTop, 14, 68, 172, 18)]
    public void A_fill_bar_draws_its_background_then_the_value_part_inside_the_padding(FillDirection direction, float x, float y, float w, float h)
    {
        using var scene = new UiScene();
        var bar = UiBuilder.CreateFillBar(scene.Canvas, "fuel", UiLayout.At(UiAnchor.TopLeft, new(10, 10), new(180, 80)), Color.Black, Color.Green, 0.25f);
        bar.Padding = 4;
        bar.Direction = direction;

        var items = scene.DrawList();

        Assert.Equal(2, items.Count);
        Assert.Equal((new UiRect(10, 10, 180, 80), Color.Black), (items[0].ScreenRect, items[0].Color));
        Assert.Equal((new UiRect(x, y, w, h), Color.Green), (items[1].ScreenRect, items[1].Color));
        // The point lies inside the bar, so this shows that a fill bar does not catch the pointer.
        Assert.Null(scene.Ui.Raycast(new Vector2(50, 50)));
    }
}
