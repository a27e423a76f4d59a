/*
 * Turns one frame's list of interface items into raylib calls on top of whatever was drawn before.
 * Draw fills the shared item list from the world, has the font cache prepare the label text, then
 * paints the items in list order, so later ones cover earlier ones. Each item goes to the text,
 * frame or shape path, and a shape may branch again into a radial fill. Picture handles come from
 * the scene renderer, while the font cache belongs to the painter and is disposed with it. Text
 * measuring goes through a static hook on Label, which the painter sets and clears.
 */
using System.Numerics;

namespace Roadwise.Desktop;

/// <summary>
/// Draws the interface's draw list over the scene: rounded and textured shapes, radial fills,
/// rotation about a pivot, and label text laid out by alignment with the interface font.
/// </summary>
internal sealed class UiPainter : IDisposable
{
    private const int CornerSegments = 6;

    /// <summary>
    /// Reused from frame to frame to avoid allocating; Draw empties it once the items are painted.
    /// </summary>
    private readonly List<UiDrawItem> _items = new(256);
    private readonly FontCache _fonts;
    private readonly SceneRenderer _scene;

    public UiPainter(string? fontPath, SceneRenderer scene)
    {
        _fonts = new FontCache(fontPath);
        _scene = scene;
        Label.Measure = _fonts.Measure;
    }

    public FontCache Fonts => _fonts;

    public void Draw(World world)
    {
        // The hook is static, so constructing or disposing another painter changes it; this one
        // claims it again before the items are collected.
        Label.Measure = _fonts.Measure;
        world.Ui.CollectDrawList(_items);
        if (_items.Count == 0)
        {
            return;
        }
        // Characters must be in the atlas before the first line is drawn.
        for (var i = 0; i < _items.Count; i++)
        {
            if (_items[i].Label is { } label)
            {
                _fonts.Require(label.Text);
            }
        }
        // Rlgl batches vertices and draws them under the state at flush time, so earlier geometry
        // must go out before culling and depth testing change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            var rotated = item.Rotation != 0f;
            if (rotated)
            {
                // The last translation acts on vertices first: pivot to origin, turn in degrees,
                // move back. With pivot (100, 50) and rotation 90, point (110, 50) becomes (10,
                // 0), then (0, 10), then (100, 60), which is clockwise on a y-down screen.
                Rlgl.PushMatrix();
                Rlgl.Translatef(item.Pivot.X, item.Pivot.Y, 0f);
                Rlgl.Rotatef(item.Rotation, 0f, 0f, 1f);
                Rlgl.Translatef(-item.Pivot.X, -item.Pivot.Y, 0f);
            }
            if (item.Kind == UiDrawKind.Text)
            {
                DrawText(item);
            }
            else if (item.Kind == UiDrawKind.Frame)
            {
                DrawFrame(item);
            }
            else
            {
                DrawShape(item);
            }
            if (rotated)
            {
                Rlgl.PopMatrix();
            }
        }
        // Flushes the interface while its own state still holds. Culling comes back afterwards,
        // but depth testing stays off on return.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        _items.Clear();
    }

    public void Dispose()
    {
        // Unhooked first, so no label measures through a disposed font cache.
        Label.Measure = null;
        _fonts.Dispose();
    }

    private void DrawShape(in UiDrawItem item)
    {
        var r = item.ScreenRect;
        var color = RlColors.From(item.Color);
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        // Tested before texture and corners, so a partial fill ignores the corner radius.
        if (item.RadialFill < 1f)
        {
            DrawRadial(item, color);
            return;
        }
        if (item.Texture is { } texture)
        {
            var gpu = _scene.TextureFor(texture);
            Raylib.DrawTexturePro(gpu.Handle, Source(gpu, item.Uv), rect, Vector2.Zero, 0f, color);
            return;
        }
        var shortest = MathF.Min(r.Width, r.Height);
        if (item.CornerRadius > 0.5f && shortest > 1f)
        {
            // Raylib takes roundness as a share of half the shorter side: radius 10 on a 100 by 40
            // rectangle gives 10 * 2 / 40 = 0.5, and radii from 20 up clamp to 1.
            var roundness = MathF.Min(1f, item.CornerRadius * 2f / shortest);
            Raylib.DrawRectangleRounded(rect, roundness, CornerSegments, color);
        }
        else
        {
            Raylib.DrawRectangleRec(rect, color);
        }
    }

    private static void DrawFrame(in UiDrawItem item)
    {
        var r = item.ScreenRect;
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        var shortest = MathF.Min(r.Width, r.Height);
        var roundness = shortest > 1f ? MathF.Min(1f, item.CornerRadius * 2f / shortest) : 0f;
        Raylib.DrawRectangleRoundedLinesEx(rect, roundness, CornerSegments, item.LineWidth, RlColors.From(item.Color));
    }

    /// <summary>A clockwise pie from twelve o'clock over the rectangle, textured when the item has a picture.</summary>
    private void DrawRadial(in UiDrawItem item, RlColor color)
    {
        var r = item.ScreenRect;
        var uv = item.Uv;
        uint textureId;
        var flipped = false;
        if (item.Texture is { } texture)
        {
            var gpu = _scene.TextureFor(texture);
            textureId = gpu.Handle.Id;
            flipped = gpu.Flipped;
        }
        else
        {
            textureId = Rlgl.GetTextureIdDefault();
        }
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        // A quarter fill gets 12 triangles, and tiny fills still get two.
        var steps = Math.Max(2, (int)MathF.Ceiling(48 * item.RadialFill));
        var sweep = item.RadialFill * MathF.Tau;
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var previous = EdgePoint(r, 0f);
        for (var s = 1; s <= steps; s++)
        {
            var next = EdgePoint(r, sweep * s / steps);
            Corner(centre, r, uv, flipped);
            Corner(previous, r, uv, flipped);
            Corner(next, r, uv, flipped);
            previous = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Maps a screen point linearly into the item's uv area, mirroring v for flipped textures to
    /// match Source.
    /// </summary>
    private static void Corner(Vector2 p, UiRect r, UiRect uv, bool flipped)
    {
        var u = uv.X + (p.X - r.X) / r.Width * uv.Width;
        var v = uv.Y + (p.Y - r.Y) / r.Height * uv.Height;
        Rlgl.TexCoord2f(u, flipped ? 1f - v : v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>Where a ray from the centre at an angle clockwise from straight up leaves the rectangle.</summary>
    private static Vector2 EdgePoint(UiRect r, float angle)
    {
        var dx = MathF.Sin(angle);
        var dy = -MathF.Cos(angle);
        var hx = r.Width * 0.5f;
        var hy = r.Height * 0.5f;
        // The nearer side wins. At 45 degrees in a 200 by 100 rectangle, tx is about 141 and ty
        // about 71, so the ray leaves through the top edge, 50 right of centre. The threshold
        // avoids dividing by zero when the ray runs along an axis.
        var tx = MathF.Abs(dx) > 1e-6f ? hx / MathF.Abs(dx) : float.MaxValue;
        var ty = MathF.Abs(dy) > 1e-6f ? hy / MathF.Abs(dy) : float.MaxValue;
        var t = MathF.Min(tx, ty);
        return new Vector2(r.X + hx + dx * t, r.Y + hy + dy * t);
    }

    private static Rectangle Source(GpuTexture gpu, UiRect uv)
    {
        var w = gpu.Handle.Width;
        var h = gpu.Handle.Height;
        // A negative height makes raylib flip the picture, and y counts from the other end: uv.Y 0
        // and height 0.25 of 256 pixels give y 192 and height -64.
        return gpu.Flipped
            ? new Rectangle(uv.X * w, (1f - uv.Y - uv.Height) * h, uv.Width * w, -uv.Height * h)
            : new Rectangle(uv.X * w, uv.Y * h, uv.Width * w, uv.Height * h);
    }

    private void DrawText(in UiDrawItem item)
    {
        var label = item.Label!;
        var lines = label.Lines;
        if (lines.Count == 0)
        {
            return;
        }
        var r = item.ScreenRect;
        var size = item.FontSize;
        var lineHeight = size * label.LineSpacing;
        // The last line adds only its font size, without spacing: three lines at size 20 and
        // spacing 1.5 make 2 * 30 + 20 = 80.
        var blockHeight = (lines.Count - 1) * lineHeight + size;
        // Relies on the alignment values running row by row, three to a row: 5 gives column 2, row
        // 1, so right-aligned at mid-height.
        var column = (int)label.Alignment % 3;
        var row = (int)label.Alignment / 3;
        var top = row switch
        {
            0 => r.Y,
            1 => r.Y + (r.Height - blockHeight) * 0.5f,
            _ => r.YMax - blockHeight,
        };
        var color = RlColors.From(item.Color);
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Length == 0)
            {
                // An empty line draws nothing but keeps its height, since positions come from the
                // index.
                continue;
            }
            var width = _fonts.Width(line, size);
            var x = column switch
            {
                0 => r.X,
                1 => r.X + (r.Width - width) * 0.5f,
                _ => r.XMax - width,
            };
            // Whole pixels keep the glyphs sharp.
            _fonts.Draw(line, new Vector2(MathF.Round(x), MathF.Round(top + i * lineHeight)), size, color);
        }
    }
}
