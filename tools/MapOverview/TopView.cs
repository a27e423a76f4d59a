/*
 * Keeps a colour buffer and a height buffer over the same pixels. Mesh projects triangles and
 * Triangle fills them where they are not below what is already recorded; Line, Dot and Text ignore
 * height, so they belong after the meshes. All colour reaches the buffer through Blend, and Save
 * passes it to PngFile as it stands.
 */
using System.Numerics;
using Roadwise.Engine;

namespace Roadwise.Tools;

/// <summary>
/// A picture of the ground plane seen from straight above, north (+Z) up: meshes are filled
/// triangle by triangle keeping the highest surface, then lines, dots and labels go on top.
/// </summary>
internal sealed class TopView
{
    /// <summary>
    /// Height of the highest opaque surface so far, one entry per pixel, row by row from the top.
    /// </summary>
    private readonly float[] _height;
    private readonly byte[] _rgb;

    public TopView(Vector3 min, Vector3 max, float metresPerPixel)
    {
        Min = min;
        Max = max;
        Scale = metresPerPixel;
        // Rounded up so a partly covered last pixel is kept: 100.2 m at 0.5 m per pixel gives 201.
        Width = (int)MathF.Ceiling((max.X - min.X) / metresPerPixel);
        Height = (int)MathF.Ceiling((max.Z - min.Z) / metresPerPixel);
        _height = new float[Width * Height];
        // Starts below everything, so the first surface on a pixel is accepted even at a negative
        // height.
        Array.Fill(_height, float.NegativeInfinity);
        _rgb = new byte[Width * Height * 3];
    }

    public Vector3 Min { get; }

    public Vector3 Max { get; }

    public float Scale { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Pixel rows count downwards while Z points up, so Y is measured from Max.Z. With Min.X -60,
    /// Max.Z 60 and scale 0.5, the world origin lands on pixel (120, 120).
    /// </summary>
    public Vector2 ToPixel(Vector3 world) => new((world.X - Min.X) / Scale, (Max.Z - world.Z) / Scale);

    public void Mesh(Mesh mesh, Matrix4x4 toWorld, Color color)
    {
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        var n = mesh.Normals;
        for (var i = 0; i + 2 < idx.Length; i += 3)
        {
            var a = Vector3.Transform(v[idx[i]], toWorld);
            var b = Vector3.Transform(v[idx[i + 1]], toWorld);
            var c = Vector3.Transform(v[idx[i + 2]], toWorld);
            var normal = Vector3.Normalize(Vector3.TransformNormal(n[idx[i]], toWorld));
            // Drops faces that point down or are steeper than about 78 degrees. The first vertex's
            // normal stands for the whole triangle.
            if (normal.Y < 0.2f)
            {
                continue;
            }
            // Level ground keeps its full colour; the steepest face let through gets 0.76 of it.
            var shade = 0.7f + 0.3f * normal.Y;
            // Vertex colours (traffic and pedestrians) tint the material's.
            var tint = mesh.Colors is { } colors ? colors[idx[i]] : Color.White;
            Triangle(a, b, c, new Color(color.R * tint.R * shade, color.G * tint.G * shade, color.B * tint.B * shade, color.A));
        }
    }

    private void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        var pa = ToPixel(a);
        var pb = ToPixel(b);
        var pc = ToPixel(c);
        // The triangle's bounding box, cut to the picture so the loops can index the height buffer
        // directly.
        var minX = Math.Max(0, (int)MathF.Floor(MathF.Min(pa.X, MathF.Min(pb.X, pc.X))));
        var maxX = Math.Min(Width - 1, (int)MathF.Ceiling(MathF.Max(pa.X, MathF.Max(pb.X, pc.X))));
        var minY = Math.Max(0, (int)MathF.Floor(MathF.Min(pa.Y, MathF.Min(pb.Y, pc.Y))));
        var maxY = Math.Min(Height - 1, (int)MathF.Ceiling(MathF.Max(pa.Y, MathF.Max(pb.Y, pc.Y))));
        var area = Edge(pa, pb, pc);
        // A triangle with practically no area would make the divisions below blow up.
        if (MathF.Abs(area) < 1e-6f)
        {
            return;
        }
        for (var y = minY; y <= maxY; y++)
        {
            for (var x = minX; x <= maxX; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Dividing by the signed area makes the weights positive inside the triangle
                // whichever way it winds.
                var w0 = Edge(pb, pc, p) / area;
                var w1 = Edge(pc, pa, p) / area;
                var w2 = 1f - w0 - w1;
                if (w0 < 0f || w1 < 0f || w2 < 0f)
                {
                    continue;
                }
                var h = w0 * a.Y + w1 * b.Y + w2 * c.Y;
                var at = y * Width + x;
                // Equal heights pass, so of two surfaces at the same level the later one shows.
                if (h < _height[at])
                {
                    continue;
                }
                // A see-through surface leaves the height alone, so later triangles are still
                // compared with the opaque one beneath it.
                if (color.A >= 0.999f)
                {
                    _height[at] = h;
                }
                Blend(x, y, color);
            }
        }
    }

    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    public void Blend(int x, int y, Color c)
    {
        // Clipping happens here, so lines, dots and labels can pass coordinates outside the
        // picture.
        if (x < 0 || y < 0 || x >= Width || y >= Height)
        {
            return;
        }
        var i = (y * Width + x) * 3;
        var alpha = Math.Clamp(c.A, 0f, 1f);
        _rgb[i] = Mix(_rgb[i], c.R, alpha);
        _rgb[i + 1] = Mix(_rgb[i + 1], c.G, alpha);
        _rgb[i + 2] = Mix(_rgb[i + 2], c.B, alpha);
    }

    /// <summary>
    /// Blends a stored byte with a colour on the 0 to 1 scale: 100 under 1.0 at alpha 0.5 gives
    /// 177.5, cut to 177.
    /// </summary>
    private static byte Mix(byte under, float over, float alpha) => (byte)Math.Clamp(under * (1f - alpha) + over * 255f * alpha, 0f, 255f);

    public void Line(Vector3 from, Vector3 to, Color color, int thickness = 1)
    {
        var a = ToPixel(from);
        var b = ToPixel(to);
        // Two steps per pixel of length leave no gaps, and the minimum of one keeps a zero-length
        // line from dividing by zero.
        var steps = (int)MathF.Max(1f, Vector2.Distance(a, b) * 2f);
        for (var s = 0; s <= steps; s++)
        {
            var p = Vector2.Lerp(a, b, s / (float)steps);
            Dot(p, color, thickness);
        }
    }

    public void Dot(Vector2 p, Color color, int radius)
    {
        for (var dy = -radius; dy <= radius; dy++)
        {
            for (var dx = -radius; dx <= radius; dx++)
            {
                // Keeps a disc out of the square: radius 1 is a plus of 5 pixels, radius 2 has 13.
                // A line of thickness 1 is therefore about three pixels wide.
                if (dx * dx + dy * dy <= radius * radius)
                {
                    Blend((int)p.X + dx, (int)p.Y + dy, color);
                }
            }
        }
    }

    public void Dot(Vector3 world, Color color, int radius) => Dot(ToPixel(world), color, radius);

    public void Text(Vector3 world, string text, Color color, int size = 2) => TinyFont.Draw(this, ToPixel(world), text, color, size);

    public void Save(string path) => PngFile.Write(path, Width, Height, _rgb);
}
