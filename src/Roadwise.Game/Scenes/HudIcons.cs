using System.Numerics;
using Roadwise.Engine;

namespace Roadwise.Game.Scenes;

/// <summary>
/// The few pictures the HUD and its panels need, drawn in code as white shapes on a transparent
/// ground (an image's colour tints them) and kept for the whole process.
/// </summary>
public static class HudIcons
{
    private const int Size = 64;
    private const int Samples = 4;

    private static Texture? star;
    private static Texture? restart;
    private static Texture? starSlot;

    // Made once: every one of a picture's 65,536 samples tests against them.
    private static readonly Vector2[] StarPoints = StarOutline();
    private static readonly Vector2[] ArrowPoints = ArrowHead();

    /// <summary>A five-pointed star.</summary>
    public static Texture Star => star ??= Draw("star", p => InPolygon(p, StarPoints));

    /// <summary>
    /// A star with a solid rim and a faint inside: tinted white it reads as a star still to earn,
    /// tinted gold as one earned.
    /// </summary>
    public static Texture StarSlot => starSlot ??= Shade("star slot", p =>
    {
        if (!InPolygon(p, StarPoints))
        {
            return 0f;
        }
        // The star shrunk about its centre: inside it is the faint part.
        var centre = new Vector2(0.5f, 0.53f);
        return InPolygon(centre + (p - centre) / 0.72f, StarPoints) ? 0.5f : 1f;
    });

    /// <summary>A circular arrow, turning clockwise.</summary>
    public static Texture Restart => restart ??= Draw("restart", p =>
    {
        var c = p - new Vector2(0.5f, 0.5f);
        var r = c.Length();
        // Angle clockwise from twelve o'clock, 0..360.
        var angle = MathF.Atan2(c.X, -c.Y) * MathUtil.Rad2Deg;
        if (angle < 0f)
        {
            angle += 360f;
        }
        var ring = r is > 0.26f and < 0.38f && angle > 50f;
        return ring || InPolygon(p, ArrowPoints);
    });

    private static Vector2[] StarOutline()
    {
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var radius = i % 2 == 0 ? 0.48f : 0.19f;
            var a = i * MathF.PI / 5f;
            points[i] = new Vector2(0.5f + MathF.Sin(a) * radius, 0.53f - MathF.Cos(a) * radius);
        }
        return points;
    }

    // Where the ring starts (50 degrees clockwise from the top), pointing back along it.
    private static Vector2[] ArrowHead()
    {
        var a = 50f * MathUtil.Deg2Rad;
        var along = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var outward = new Vector2(MathF.Sin(a), -MathF.Cos(a));
        var tip = new Vector2(0.5f, 0.5f) + outward * 0.32f - along * 0.16f;
        var baseCenter = new Vector2(0.5f, 0.5f) + outward * 0.32f + along * 0.04f;
        return [tip, baseCenter + outward * 0.14f, baseCenter - outward * 0.14f];
    }

    internal static Texture Draw(string name, Func<Vector2, bool> inside) => Shade(name, p => inside(p) ? 1f : 0f);

    /// <summary>A white picture whose opacity at each point (0..1, corners of the unit square) the function gives.</summary>
    internal static Texture Shade(string name, Func<Vector2, float> opacity)
    {
        var rgba = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var cover = 0f;
                for (var sy = 0; sy < Samples; sy++)
                {
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        var p = new Vector2((x + (sx + 0.5f) / Samples) / Size, (y + (sy + 0.5f) / Samples) / Size);
                        cover += opacity(p);
                    }
                }
                var o = (y * Size + x) * 4;
                rgba[o] = rgba[o + 1] = rgba[o + 2] = 255;
                rgba[o + 3] = (byte)MathF.Round(255f * Math.Clamp(cover / (Samples * Samples), 0f, 1f));
            }
        }
        return Texture.FromPixels(name, Size, Size, rgba);
    }

    internal static bool InPolygon(Vector2 p, Vector2[] polygon)
    {
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
            {
                inside = !inside;
            }
        }
        return inside;
    }
}
