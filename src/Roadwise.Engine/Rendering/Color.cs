/*
 * Stores colours as floats and converts them from bytes or hex text, blends them and multiplies
 * them. The constructor does not clamp, so channels can leave 0..1.
 */
using System.Numerics;

namespace Roadwise.Engine;

/// <summary>A colour with 0..1 channels.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        // The leading # is optional; null text becomes an empty span and fails the length check
        // below.
        var h = hex.AsSpan().TrimStart('#');
        if (h.Length is not (6 or 8))
        {
            throw new FormatException($"colour '{hex}' is not #RRGGBB or #RRGGBBAA");
        }
        var r = byte.Parse(h[..2], System.Globalization.NumberStyles.HexNumber);
        var g = byte.Parse(h[2..4], System.Globalization.NumberStyles.HexNumber);
        var b = byte.Parse(h[4..6], System.Globalization.NumberStyles.HexNumber);
        // Six digits mean opaque: "#FF8000" gives about (1, 0.502, 0, 1).
        var a = h.Length == 8 ? byte.Parse(h[6..8], System.Globalization.NumberStyles.HexNumber) : (byte)255;
        return FromBytes(r, g, b, a);
    }

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        // Limiting t first keeps the blend from overshooting either end colour.
        t = MathUtil.Clamp01(t);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>
    /// Alpha multiplies too, so two half-transparent colours give 0.25. White changes nothing,
    /// which lets mesh merging pass it as a neutral tint.
    /// </summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public Vector4 ToVector4() => new(R, G, B, A);
}
