/*
 * Turns a picture or plain colour into at most one draw item per call. The rectangle is first
 * shrunk to the picture's proportions if asked, then cut by the fill amount, so the fill is a
 * share of the visible picture and not of the whole rectangle.
 */
namespace Roadwise.Engine;

/// <summary>A picture (or a plain colour without one), optionally only partly filled, like a timer ring.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Texture? Texture { get; set; }

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = MathUtil.Clamp01(value);
    }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Keeps the picture's proportions, centred in the rectangle (hit tests still use the whole rectangle).</summary>
    public bool PreserveAspect { get; set; }

    internal override void AddDrawItems(List<UiDrawItem> items, in DrawContext context)
    {
        if (_fillAmount <= 0f)
        {
            return;
        }
        var rect = context.ScreenRect;
        // Without a texture there are no proportions to keep, and the zero checks guard the
        // divisions here and in Fit.
        if (PreserveAspect && Texture is { Width: > 0, Height: > 0 } texture && rect.Width > 0f && rect.Height > 0f)
        {
            rect = Fit(rect, (float)texture.Width / texture.Height);
        }
        var uv = new UiRect(0f, 0f, 1f, 1f);
        var radial = 1f;
        var amount = _fillAmount;
        if (amount < 1f)
        {
            switch (FillMethod)
            {
                case FillMethod.Horizontal:
                    // Rectangle and uv are cut by the same share, so the picture is cropped rather
                    // than squeezed.
                    rect = rect with { Width = rect.Width * amount };
                    uv = uv with { Width = amount };
                    break;
                case FillMethod.Vertical:
                    var height = rect.Height * amount;
                    // Holds the bottom edge still: at 0.25 of a height of 100, the top moves down
                    // 75 and uv starts at 0.75.
                    rect = new UiRect(rect.X, rect.YMax - height, rect.Width, height);
                    uv = new UiRect(0f, 1f - amount, 1f, amount);
                    break;
                default:
                    // Rectangle and uv stay whole; the draw item carries the amount instead.
                    radial = amount;
                    break;
            }
        }
        items.Add(new UiDrawItem(this, UiDrawKind.Shape, rect, Multiply(Color, context), 0f, Texture, uv, radial, 0f,
            context.Rotation, context.Pivot));
    }

    private static UiRect Fit(UiRect rect, float aspect)
    {
        // A 200×100 rectangle with aspect 1 is too wide (2 > 1), so the width becomes 100, inset
        // 50 on each side.
        if (rect.Width / rect.Height > aspect)
        {
            var width = rect.Height * aspect;
            return new UiRect(rect.X + (rect.Width - width) * 0.5f, rect.Y, width, rect.Height);
        }
        var height = rect.Width / aspect;
        return new UiRect(rect.X, rect.Y + (rect.Height - height) * 0.5f, rect.Width, height);
    }
}
