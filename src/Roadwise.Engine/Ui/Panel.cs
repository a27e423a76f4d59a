namespace Roadwise.Engine;

/// <summary>A filled, optionally rounded rectangle; with a texture, the picture stretched over it.</summary>
public sealed class Panel : Graphic
{
    private float _cornerRadius;

    /// <summary>Canvas units.</summary>
    public float CornerRadius
    {
        get => _cornerRadius;
        set => _cornerRadius = MathF.Max(0f, value);
    }

    public Texture? Texture { get; set; }

    internal override void AddDrawItems(List<UiDrawItem> items, in DrawContext context)
    {
        items.Add(new UiDrawItem(this, UiDrawKind.Shape, context.ScreenRect, Multiply(Color, context), _cornerRadius * context.PixelScale,
            Texture, new UiRect(0f, 0f, 1f, 1f), 1f, 0f, context.Rotation, context.Pivot));
    }
}
