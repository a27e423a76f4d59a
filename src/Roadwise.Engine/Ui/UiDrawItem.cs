using System.Numerics;

namespace Roadwise.Engine;

/// <summary>
/// One thing for the host to draw, in draw order (later items on top). Everything is final: the
/// rectangle is in window pixels and the colour carries the button tint and the group opacity.
/// </summary>
public readonly struct UiDrawItem
{
    internal UiDrawItem(Graphic graphic, UiDrawKind kind, UiRect screenRect, Color color, float cornerRadius, Texture? texture,
        UiRect uv, float radialFill, float fontSize, float rotation, Vector2 pivot, float lineWidth = 0f)
    {
        LineWidth = lineWidth;
        Graphic = graphic;
        Kind = kind;
        ScreenRect = screenRect;
        Color = color;
        CornerRadius = cornerRadius;
        Texture = texture;
        Uv = uv;
        RadialFill = radialFill;
        FontSize = fontSize;
        Rotation = rotation;
        Pivot = pivot;
    }

    /// <summary>The widget this item comes from (for text: the <see cref="Label"/> with its lines and alignment).</summary>
    public Graphic Graphic { get; }

    public UiDrawKind Kind { get; }

    /// <summary>Window pixels, before <see cref="Rotation"/>.</summary>
    public UiRect ScreenRect { get; }

    public Color Color { get; }

    /// <summary>Pixels.</summary>
    public float CornerRadius { get; }

    /// <summary>Null draws the colour alone.</summary>
    public Texture? Texture { get; }

    /// <summary>The part of the texture shown, in 0..1 texture coordinates with (0, 0) at its top-left.</summary>
    public UiRect Uv { get; }

    /// <summary>1 draws the whole shape; below that only a clockwise pie from twelve o'clock of that fraction.</summary>
    public float RadialFill { get; }

    /// <summary>Text height in pixels (text items only); lines are <see cref="FontSize"/> × <see cref="Label.LineSpacing"/> apart.</summary>
    public float FontSize { get; }

    /// <summary>Degrees clockwise about <see cref="Pivot"/>.</summary>
    public float Rotation { get; }

    /// <summary>The rotation centre in window pixels.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Pixels (frames only).</summary>
    public float LineWidth { get; }

    public Label? Label => Graphic as Label;
}
