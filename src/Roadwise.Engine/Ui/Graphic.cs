using System.Numerics;

namespace Roadwise.Engine;

/// <summary>
/// Something the interface draws: a colour, and whether it catches the pointer. A disabled graphic,
/// or one on an inactive object, neither draws nor catches.
/// </summary>
public abstract class Graphic : Behaviour
{
    private RectTransform? _rectTransform;

    private protected Graphic()
    {
    }

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer stops here (and the widgets beneath it see nothing).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => _rectTransform ??= RectTransform.Of(GameObject);

    /// <summary>The button or toggle whose state colours this graphic, if any.</summary>
    internal Selectable? TintedBy;

    /// <summary>The state colour of the selectable that tints this graphic, white when none does.</summary>
    public Color Tint
    {
        get
        {
            var tinter = TintedBy;
            return tinter is not null && tinter.Live && tinter.TargetGraphic == this ? tinter.StateColor : Color.White;
        }
    }

    internal override void EngineAwake()
    {
        _ = RectTransform;
        // A button added before its background adopts it once the background exists.
        var selectable = GetComponent<Selectable>();
        selectable?.AdoptDefaultTarget(this);
    }

    /// <summary>Appends what this graphic looks like this frame; the context's tint already carries the group opacity.</summary>
    internal abstract void AddDrawItems(List<UiDrawItem> items, in DrawContext context);

    internal static Color Multiply(Color color, in DrawContext context) => color * context.Tint;

    /// <summary>Where and how a graphic is drawn this frame, computed once by the layout pass.</summary>
    internal readonly struct DrawContext
    {
        public DrawContext(UiRect screenRect, Color tint, float pixelScale, float rotation, Vector2 pivot)
        {
            ScreenRect = screenRect;
            Tint = tint;
            PixelScale = pixelScale;
            Rotation = rotation;
            Pivot = pivot;
        }

        public UiRect ScreenRect { get; }

        public Color Tint { get; }

        public float PixelScale { get; }

        public float Rotation { get; }

        public Vector2 Pivot { get; }
    }
}
