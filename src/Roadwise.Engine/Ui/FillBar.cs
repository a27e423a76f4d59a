namespace Roadwise.Engine;

/// <summary>
/// A bar (fuel, progress, a countdown): the background over the whole rectangle and the fill in
/// <see cref="Graphic.Color"/> over the <see cref="Value"/> part of it. Does not catch the pointer
/// unless asked, so a bar over the road view leaves the game's input alone.
/// </summary>
public sealed class FillBar : Graphic
{
    private float _value = 1f;
    private float _cornerRadius;
    private float _padding;

    public FillBar()
    {
        RaycastTarget = false;
    }

    public float Value
    {
        get => _value;
        set => _value = MathUtil.Clamp01(value);
    }

    public Color BackgroundColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    public FillDirection Direction { get; set; } = FillDirection.LeftToRight;

    /// <summary>Canvas units, for the background and the fill alike.</summary>
    public float CornerRadius
    {
        get => _cornerRadius;
        set => _cornerRadius = MathF.Max(0f, value);
    }

    /// <summary>Canvas units of background left around the fill.</summary>
    public float Padding
    {
        get => _padding;
        set => _padding = MathF.Max(0f, value);
    }

    internal override void AddDrawItems(List<UiDrawItem> items, in DrawContext context)
    {
        var full = new UiRect(0f, 0f, 1f, 1f);
        var radius = _cornerRadius * context.PixelScale;
        items.Add(new UiDrawItem(this, UiDrawKind.Shape, context.ScreenRect, Multiply(BackgroundColor, context), radius, null, full, 1f, 0f,
            context.Rotation, context.Pivot));
        if (_value <= 0f)
        {
            return;
        }
        var inner = context.ScreenRect.Inset(_padding * context.PixelScale);
        var fill = Direction switch
        {
            FillDirection.LeftToRight => inner with { Width = inner.Width * _value },
            FillDirection.RightToLeft => new UiRect(inner.XMax - inner.Width * _value, inner.Y, inner.Width * _value, inner.Height),
            FillDirection.TopToBottom => inner with { Height = inner.Height * _value },
            _ => new UiRect(inner.X, inner.YMax - inner.Height * _value, inner.Width, inner.Height * _value),
        };
        items.Add(new UiDrawItem(this, UiDrawKind.Shape, fill, Multiply(Color, context), radius, null, full, 1f, 0f,
            context.Rotation, context.Pivot));
    }
}
