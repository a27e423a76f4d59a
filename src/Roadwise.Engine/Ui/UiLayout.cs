using System.Numerics;

namespace Roadwise.Engine;

/// <summary>
/// A placement for a <see cref="RectTransform"/>, so screen builders can say where a widget goes
/// in one expression: <c>UiLayout.At(UiAnchor.BottomCenter, new(0, -40), new(320, 90))</c>.
/// </summary>
public readonly record struct UiLayout(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 AnchoredPosition, Vector2 SizeDelta)
{
    /// <summary>Covers the parent exactly.</summary>
    public static UiLayout Fill => new(Vector2.Zero, Vector2.One, UiAnchor.Center, Vector2.Zero, Vector2.Zero);

    /// <summary>Covers the parent less a margin on every side.</summary>
    public static UiLayout Stretch(float margin) => Stretch(margin, margin, margin, margin);

    public static UiLayout Stretch(float left, float top, float right, float bottom) =>
        Span(Vector2.Zero, Vector2.One, new Vector2(left, top), new Vector2(-right, -bottom));

    /// <summary>
    /// Between two anchors, with the top-left corner <paramref name="offsetMin"/> from the first and the
    /// bottom-right corner <paramref name="offsetMax"/> from the second.
    /// </summary>
    public static UiLayout Span(Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax) =>
        new(anchorMin, anchorMax, UiAnchor.Center, (offsetMin + offsetMax) * 0.5f, offsetMax - offsetMin);

    /// <summary>A fixed size at one anchor point, pivoting on the same point (a top-right box grows left and down).</summary>
    public static UiLayout At(Vector2 anchor, Vector2 position, Vector2 size) => new(anchor, anchor, anchor, position, size);

    public static UiLayout At(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size) => new(anchor, anchor, pivot, position, size);

    public void ApplyTo(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.SetLayout(this);
    }
}
