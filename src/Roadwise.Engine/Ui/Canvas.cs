using System.Numerics;

namespace Roadwise.Engine;

/// <summary>
/// The root of an interface: its rectangle is the whole window, laid out in canvas units of a
/// reference resolution scaled to the window ("scale with screen size"). Canvases draw in
/// <see cref="SortOrder"/> order, higher on top; a canvas nested under another is its own layer.
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReferenceResolution = new(1280f, 720f);

    private Vector2 _referenceResolution = DefaultReferenceResolution;
    private float _match = 0.5f;
    private int _sortOrder;
    private bool _scaleDirty = true;
    private Vector2 _screenSeen;
    private float _scaleFactor = 1f;
    private Vector2 _size = DefaultReferenceResolution;
    private RectTransform? _rectTransform;

    /// <summary>The resolution the screens are designed for, in canvas units.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (!(value.X > 0f) || !(value.Y > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "a reference resolution is above zero on both axes");
            }
            _referenceResolution = value;
            _scaleDirty = true;
        }
    }

    /// <summary>0 follows the window's width, 1 its height; between them a blend in log space.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set
        {
            _match = MathUtil.Clamp01(value);
            _scaleDirty = true;
        }
    }

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value)
            {
                return;
            }
            _sortOrder = value;
            if (Live)
            {
                World.Ui.CanvasOrderChanged();
            }
        }
    }

    /// <summary>Window pixels per canvas unit for the current window size.</summary>
    public float ScaleFactor
    {
        get
        {
            Rescale();
            return _scaleFactor;
        }
    }

    /// <summary>The window's size in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            Rescale();
            return _size;
        }
    }

    public RectTransform RectTransform => _rectTransform ??= RectTransform.Of(GameObject);

    /// <summary>exp(lerp(log(w / refW), log(h / refH), match)): the same compromise at any aspect ratio.</summary>
    public static float ComputeScaleFactor(Vector2 screenSize, Vector2 referenceResolution, float matchWidthOrHeight)
    {
        var w = MathF.Max(screenSize.X, 1f);
        var h = MathF.Max(screenSize.Y, 1f);
        var logWidth = MathF.Log(w / referenceResolution.X);
        var logHeight = MathF.Log(h / referenceResolution.Y);
        return MathF.Exp(logWidth + (logHeight - logWidth) * MathUtil.Clamp01(matchWidthOrHeight));
    }

    internal override void EngineAwake() => _ = RectTransform;

    internal override void EngineEnable() => World.Ui.Register(this);

    internal override void EngineDisable() => World.Ui.Unregister(this);

    private void Rescale()
    {
        var screen = Owner is null ? DefaultReferenceResolution : World.Input.ScreenSize;
        if (!_scaleDirty && screen == _screenSeen)
        {
            return;
        }
        _screenSeen = screen;
        _scaleDirty = false;
        _scaleFactor = ComputeScaleFactor(screen, _referenceResolution, _match);
        _size = new Vector2(MathF.Max(screen.X, 1f), MathF.Max(screen.Y, 1f)) / _scaleFactor;
    }
}
