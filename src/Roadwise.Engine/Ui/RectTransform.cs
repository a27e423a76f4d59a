using System.Numerics;

namespace Roadwise.Engine;

/// <summary>
/// The placement of an interface object inside its parent's rectangle.
/// <para>
/// The interface is y-down like window pixels: (0, 0) is the top-left corner and y grows
/// downwards, for anchors, pivots, positions and rectangles alike. Anchors pick two points of the
/// parent's rectangle (as fractions of it); the object's size is the distance between them plus
/// <see cref="SizeDelta"/>, and its <see cref="Pivot"/> sits at <see cref="AnchoredPosition"/> from
/// the anchor point the pivot selects. A top-left anchored 200×60 box 20 units in from the corner is
/// anchors (0, 0), pivot (0, 0), position (20, 20), size (200, 60).
/// </para>
/// <para>
/// The object's <see cref="Transform"/> placement is ignored. <see cref="Scale"/> scales the object and
/// its children about the pivot (hit tests follow it); <see cref="Rotation"/> only turns the object's
/// own graphics when drawn, for round controls such as a steering wheel.
/// </para>
/// Rectangles are recomputed only when a value here or a parent's rectangle changed.
/// </summary>
public sealed class RectTransform : Component
{
    private const int ModeNone = 0;
    private const int ModeRoot = 1;
    private const int ModeChild = 2;
    private const int ModeOrphan = 3;

    private Vector2 _anchorMin = UiAnchor.Center;
    private Vector2 _anchorMax = UiAnchor.Center;
    private Vector2 _pivot = UiAnchor.Center;
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _scale = Vector2.One;
    private float _rotation;

    private bool _dirty = true;
    private int _mode = ModeNone;
    private RectTransform? _parentSeen;
    private int _parentVersionSeen;
    private int _version;

    // Layout rectangle in the parent's own (unscaled) units, and the map from those units to the
    // canvas: canvas = _offset + _factor * local. Children lay out inside _local.
    private UiRect _local;
    private Vector2 _factor = Vector2.One;
    private Vector2 _offset;
    private Vector2 _pivotPoint;
    private UiRect _rect;
    private Canvas? _canvas;

    // Canvas group state as of the last layout pass.
    internal float GroupAlpha = 1f;
    internal bool GroupInteractable = true;
    internal bool GroupBlocksRaycasts = true;

    /// <summary>The object's RectTransform, added if it has none yet.</summary>
    public static RectTransform Of(GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        return gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
    }

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    /// <summary>Where the pivot sits relative to the anchor point it selects, in canvas units (y down).</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => Set(ref _anchoredPosition, value);
    }

    /// <summary>The size beyond the span between the anchors (the whole size when both anchors coincide).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value);
    }

    /// <summary>Scales this object and its children about the pivot.</summary>
    public Vector2 Scale
    {
        get => _scale;
        set => Set(ref _scale, value);
    }

    /// <summary>Degrees clockwise about the pivot, applied when this object's own graphics are drawn.</summary>
    public float Rotation
    {
        get => _rotation;
        set => _rotation = value;
    }

    /// <summary>Top-left corner relative to the anchor point <see cref="AnchorMin"/> selects.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var shift = value - OffsetMin;
            _sizeDelta -= shift;
            _anchoredPosition += shift * (Vector2.One - _pivot);
            _dirty = true;
        }
    }

    /// <summary>Bottom-right corner relative to the anchor point <see cref="AnchorMax"/> selects.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var shift = value - OffsetMax;
            _sizeDelta += shift;
            _anchoredPosition += shift * _pivot;
            _dirty = true;
        }
    }

    /// <summary>The rectangle in canvas units (the canvas's top-left is the origin), scales applied.</summary>
    public UiRect Rect
    {
        get
        {
            EnsureFresh();
            return _rect;
        }
    }

    /// <summary>The rectangle in window pixels.</summary>
    public UiRect ScreenRect
    {
        get
        {
            EnsureFresh();
            return ScreenRectLaidOut;
        }
    }

    /// <summary>The canvas this object is laid out on, or null when it is not under one.</summary>
    public Canvas? Canvas
    {
        get
        {
            EnsureFresh();
            return _canvas;
        }
    }

    /// <summary>Window pixels per canvas unit of this object's own content (canvas scale and every Scale above it).</summary>
    public float PixelScale
    {
        get
        {
            EnsureFresh();
            return CanvasScale * _factor.Y;
        }
    }

    public void SetLayout(UiLayout layout)
    {
        _anchorMin = layout.AnchorMin;
        _anchorMax = layout.AnchorMax;
        _pivot = layout.Pivot;
        _anchoredPosition = layout.AnchoredPosition;
        _sizeDelta = layout.SizeDelta;
        _dirty = true;
    }

    /// <summary>Sets both offsets at once (the corners relative to their anchors).</summary>
    public void SetOffsets(Vector2 offsetMin, Vector2 offsetMax)
    {
        _sizeDelta = offsetMax - offsetMin;
        _anchoredPosition = offsetMin + _sizeDelta * _pivot;
        _dirty = true;
    }

    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    /// <summary>
    /// A window point in this object's own units relative to its pivot (y down), the way a joystick
    /// reads how far the thumb is from its centre.
    /// </summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint)
    {
        EnsureFresh();
        var canvasPoint = screenPoint / CanvasScale;
        return (canvasPoint - _offset) / _factor - _pivotPoint;
    }

    internal UiRect LocalRect
    {
        get
        {
            EnsureFresh();
            return _local;
        }
    }

    internal float CanvasScale => _canvas?.ScaleFactor ?? 1f;

    internal UiRect ScreenRectLaidOut => _rect.Scaled(CanvasScale);

    /// <summary>The pivot in window pixels, as of the last layout.</summary>
    internal Vector2 ScreenPivotLaidOut => (_offset + _factor * _pivotPoint) * CanvasScale;

    internal Vector2 FactorLaidOut => _factor;

    internal RectTransform? ParentRectTransform => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>Brings this rectangle up to date through its parent chain (for reads between layout passes).</summary>
    internal void EnsureFresh()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is not null)
        {
            RefreshAsRoot(canvas);
            return;
        }
        var parent = ParentRectTransform;
        if (parent is null)
        {
            RefreshAsOrphan();
            return;
        }
        parent.EnsureFresh();
        RefreshFrom(parent);
    }

    /// <summary>A canvas's own rectangle is the whole window; its anchors and offsets do not apply.</summary>
    internal void RefreshAsRoot(Canvas canvas)
    {
        var local = new UiRect(Vector2.Zero, canvas.Size);
        if (_mode == ModeRoot && _canvas == canvas && _local == local)
        {
            return;
        }
        _mode = ModeRoot;
        _canvas = canvas;
        _parentSeen = null;
        _local = local;
        _factor = Vector2.One;
        _offset = Vector2.Zero;
        _pivotPoint = local.Center;
        _rect = local;
        _dirty = false;
        _version++;
    }

    /// <summary>Lays this object out in a parent that is already up to date.</summary>
    internal void RefreshFrom(RectTransform parent)
    {
        if (!_dirty && _mode == ModeChild && _parentSeen == parent && _parentVersionSeen == parent._version)
        {
            return;
        }
        Compute(parent._local, parent._factor, parent._offset);
        _mode = ModeChild;
        _canvas = parent._canvas;
        _parentSeen = parent;
        _parentVersionSeen = parent._version;
    }

    private void RefreshAsOrphan()
    {
        if (!_dirty && _mode == ModeOrphan)
        {
            return;
        }
        Compute(default, Vector2.One, Vector2.Zero);
        _mode = ModeOrphan;
        _canvas = null;
        _parentSeen = null;
    }

    private void Compute(UiRect parent, Vector2 parentFactor, Vector2 parentOffset)
    {
        var anchorMin = parent.Min + parent.Size * _anchorMin;
        var anchorMax = parent.Min + parent.Size * _anchorMax;
        var size = anchorMax - anchorMin + _sizeDelta;
        var pivotPoint = anchorMin + (anchorMax - anchorMin) * _pivot + _anchoredPosition;
        var min = pivotPoint - size * _pivot;
        _local = new UiRect(min, size);
        _pivotPoint = pivotPoint;
        // Scaling about the pivot, then through the parent's own map to the canvas.
        _factor = parentFactor * _scale;
        _offset = parentOffset + parentFactor * (pivotPoint - _scale * pivotPoint);
        _rect = new UiRect(_offset + _factor * min, _factor * size);
        _dirty = false;
        _version++;
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value)
        {
            return;
        }
        field = value;
        _dirty = true;
    }
}
