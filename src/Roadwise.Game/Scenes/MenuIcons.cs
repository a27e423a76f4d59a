using System.Numerics;
using Roadwise.Engine;

namespace Roadwise.Game.Scenes;

/// <summary>
/// The menus' pictures, drawn in code like the HUD's: white shapes on a transparent ground that an
/// image's colour tints. They stand for things the screens show without words (a lock, the
/// steering methods, the maps), so every language reads them alike.
/// </summary>
public static class MenuIcons
{
    private static readonly Dictionary<string, Texture> Made = new();

    /// <summary>A padlock.</summary>
    public static Texture Lock => Get("lock", p =>
        Box(p, 0.22f, 0.44f, 0.78f, 0.88f) || (Ring(p, new Vector2(0.5f, 0.42f), 0.15f, 0.24f) && p.Y < 0.46f));

    /// <summary>A tick.</summary>
    public static Texture Check => Get("check", p =>
        Segment(p, new Vector2(0.16f, 0.54f), new Vector2(0.40f, 0.78f), 0.08f) || Segment(p, new Vector2(0.40f, 0.78f), new Vector2(0.86f, 0.24f), 0.08f));

    /// <summary>A loudspeaker with sound waves.</summary>
    public static Texture SoundOn => Get("sound on", p => Speaker(p)
        || (Arc(p, new Vector2(0.50f, 0.5f), 0.16f, 0.22f) && p.X > 0.58f)
        || (Arc(p, new Vector2(0.50f, 0.5f), 0.30f, 0.36f) && p.X > 0.62f));

    /// <summary>A loudspeaker, crossed out.</summary>
    public static Texture SoundOff => Get("sound off", p => Speaker(p)
        || Segment(p, new Vector2(0.64f, 0.36f), new Vector2(0.90f, 0.64f), 0.05f)
        || Segment(p, new Vector2(0.64f, 0.64f), new Vector2(0.90f, 0.36f), 0.05f));

    /// <summary>The power sign: leave the game.</summary>
    public static Texture Power => Get("power", p =>
        (Ring(p, new Vector2(0.5f, 0.54f), 0.25f, 0.33f) && !(p.Y < 0.45f && MathF.Abs(p.X - 0.5f) < 0.14f))
        || Segment(p, new Vector2(0.5f, 0.12f), new Vector2(0.5f, 0.50f), 0.055f));

    /// <summary>A globe: the language choice.</summary>
    public static Texture Globe => Get("globe", p =>
    {
        var c = new Vector2(0.5f, 0.5f);
        var d = p - c;
        if (d.Length() > 0.40f)
        {
            return false;
        }
        if (d.Length() > 0.34f)
        {
            return true;
        }
        // Meridians and parallels as thin lines inside the disc.
        var meridian = MathF.Abs(MathF.Abs(d.X) - 0.18f * MathF.Sqrt(MathF.Max(0f, 1f - d.Y * d.Y / 0.1156f))) < 0.03f || MathF.Abs(d.X) < 0.03f;
        var parallel = MathF.Abs(d.Y) < 0.03f || MathF.Abs(MathF.Abs(d.Y) - 0.18f) < 0.03f;
        return meridian || parallel;
    });

    /// <summary>A gear wheel: settings.</summary>
    public static Texture Gear => Get("gear", p =>
    {
        var d = p - new Vector2(0.5f, 0.5f);
        var r = d.Length();
        var angle = MathF.Atan2(d.Y, d.X);
        var tooth = MathF.Cos(angle * 8f) > 0.2f;
        return (r < 0.30f && r > 0.13f) || (tooth && r < 0.42f && r > 0.2f);
    });

    /// <summary>A phone held at a slant: steering by tilting.</summary>
    public static Texture Tilt => Get("tilt", p =>
    {
        var c = new Vector2(0.5f, 0.5f);
        var q = Rotate(p - c, 25f) + c;
        var body = Box(q, 0.30f, 0.12f, 0.70f, 0.88f) && !Box(q, 0.35f, 0.20f, 0.65f, 0.76f);
        return body || Circle(q, new Vector2(0.5f, 0.82f), 0.03f);
    });

    /// <summary>A steering wheel.</summary>
    public static Texture Wheel => Get("wheel", p =>
        Ring(p, new Vector2(0.5f, 0.5f), 0.30f, 0.40f) || Circle(p, new Vector2(0.5f, 0.5f), 0.10f)
        || Segment(p, new Vector2(0.14f, 0.46f), new Vector2(0.86f, 0.46f), 0.05f)
        || Segment(p, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.86f), 0.05f));

    /// <summary>Two arrow buttons, left and right.</summary>
    public static Texture Arrows => Get("arrows", p =>
        HudIcons.InPolygon(p, [new(0.06f, 0.5f), new(0.42f, 0.22f), new(0.42f, 0.78f)])
        || HudIcons.InPolygon(p, [new(0.94f, 0.5f), new(0.58f, 0.22f), new(0.58f, 0.78f)]));

    /// <summary>A joystick seen from above: a ring with the thumb in it.</summary>
    public static Texture Joystick => Get("joystick", p =>
        Ring(p, new Vector2(0.5f, 0.5f), 0.34f, 0.42f) || Circle(p, new Vector2(0.58f, 0.42f), 0.18f));

    /// <summary>A manual gate: the H of first to fourth gear with a knob.</summary>
    public static Texture ManualGate => Get("manual gate", p =>
        Segment(p, new Vector2(0.25f, 0.2f), new Vector2(0.25f, 0.8f), 0.05f)
        || Segment(p, new Vector2(0.5f, 0.2f), new Vector2(0.5f, 0.8f), 0.05f)
        || Segment(p, new Vector2(0.75f, 0.2f), new Vector2(0.75f, 0.8f), 0.05f)
        || Segment(p, new Vector2(0.25f, 0.5f), new Vector2(0.75f, 0.5f), 0.05f)
        || Circle(p, new Vector2(0.25f, 0.2f), 0.1f));

    /// <summary>A traffic cone: a level that is not built yet.</summary>
    public static Texture Cone => Get("cone", p =>
        HudIcons.InPolygon(p, [new(0.5f, 0.1f), new(0.72f, 0.8f), new(0.28f, 0.8f)]) && !Box(p, 0f, 0.42f, 1f, 0.52f)
        || Box(p, 0.16f, 0.8f, 0.84f, 0.9f));

    /// <summary>The city: a skyline.</summary>
    public static Texture City => Get("city", p =>
        Box(p, 0.06f, 0.48f, 0.24f, 0.92f) || Box(p, 0.26f, 0.22f, 0.46f, 0.92f) || Box(p, 0.48f, 0.38f, 0.64f, 0.92f)
        || Box(p, 0.66f, 0.12f, 0.82f, 0.92f) || Box(p, 0.84f, 0.56f, 0.96f, 0.92f));

    /// <summary>The country: hills, a tree and the sun.</summary>
    public static Texture Country => Get("country", p =>
        (p.Y > 0.72f - 0.14f * MathF.Sin(p.X * MathF.PI * 1.6f) && p.Y < 0.94f)
        || Circle(p, new Vector2(0.78f, 0.24f), 0.11f)
        || Circle(p, new Vector2(0.28f, 0.42f), 0.13f) || Box(p, 0.26f, 0.5f, 0.30f, 0.7f));

    /// <summary>The highway: a road running away to the horizon, with its lane marks.</summary>
    public static Texture Highway => Get("highway", p =>
    {
        if (p.Y < 0.3f || p.Y > 0.95f)
        {
            return false;
        }
        var t = (p.Y - 0.3f) / 0.65f;
        var half = 0.04f + 0.42f * t;
        var x = MathF.Abs(p.X - 0.5f);
        var edge = x < half && x > half - 0.03f - 0.03f * t;
        var dash = x < 0.01f + 0.02f * t && MathF.Sin(MathF.Sqrt(t) * 26f) > 0f;
        return edge || dash;
    });

    private static bool Speaker(Vector2 p) =>
        Box(p, 0.12f, 0.38f, 0.28f, 0.62f) || HudIcons.InPolygon(p, [new(0.26f, 0.38f), new(0.50f, 0.18f), new(0.50f, 0.82f), new(0.26f, 0.62f)]);

    private static Texture Get(string name, Func<Vector2, bool> inside)
    {
        if (!Made.TryGetValue(name, out var texture))
        {
            texture = HudIcons.Draw(name, inside);
            Made[name] = texture;
        }
        return texture;
    }

    private static bool Box(Vector2 p, float x0, float y0, float x1, float y1) => p.X >= x0 && p.X <= x1 && p.Y >= y0 && p.Y <= y1;

    private static bool Circle(Vector2 p, Vector2 c, float r) => Vector2.DistanceSquared(p, c) <= r * r;

    private static bool Ring(Vector2 p, Vector2 c, float inner, float outer)
    {
        var d = Vector2.Distance(p, c);
        return d >= inner && d <= outer;
    }

    private static bool Arc(Vector2 p, Vector2 c, float inner, float outer) =>
        Ring(p, c, inner, outer) && MathF.Abs(p.Y - c.Y) < (p.X - c.X) * 1.2f;

    private static bool Segment(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.DistanceSquared(p, a + ab * t) <= halfWidth * halfWidth;
    }

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        var a = degrees * MathUtil.Deg2Rad;
        var (s, c) = MathF.SinCos(a);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
