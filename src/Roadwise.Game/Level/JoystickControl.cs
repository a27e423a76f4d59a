using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Platform;

namespace Roadwise.Game.Level;

/// <summary>
/// The on-screen joystick: drag the knob; sideways steers, up is throttle and down is brake. The
/// knob springs back to the centre when released.
/// </summary>
public sealed class JoystickControl : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>The knob that follows the thumb.</summary>
    public RectTransform? knob;

    /// <summary>How far the knob travels, in canvas units.</summary>
    public float radius = 70f;

    private RectTransform? _rect;
    private int _pointer = -1;
    private Vector2 _offset;

    public Vector2 Offset => _offset;

    protected override void Awake() => _rect = GetComponent<RectTransform>();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_pointer >= 0)
        {
            return;
        }
        _pointer = eventData.PointerId;
        Move(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.PointerId == _pointer)
        {
            Move(eventData.Position);
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.PointerId == _pointer)
        {
            _pointer = -1;
            Set(Vector2.Zero);
        }
    }

    protected override void OnDisable()
    {
        _pointer = -1;
        Set(Vector2.Zero);
    }

    private void Move(Vector2 screen)
    {
        if (_rect is null)
        {
            return;
        }
        var rect = _rect.ScreenRect;
        var scale = _rect.PixelScale <= 0f ? 1f : _rect.PixelScale;
        var d = (screen - rect.Center) / scale;
        if (d.Length() > radius)
        {
            d = Vector2.Normalize(d) * radius;
        }
        Set(d);
    }

    private void Set(Vector2 offset)
    {
        _offset = offset;
        VehicleControls.JoystickSteer = radius > 0f ? Math.Clamp(offset.X / radius, -1f, 1f) : 0f;
        // Screen y runs down: pushing up is throttle.
        VehicleControls.JoystickThrottle = radius > 0f ? Math.Clamp(-offset.Y / radius, -1f, 1f) : 0f;
        if (knob is not null)
        {
            knob.AnchoredPosition = offset;
        }
    }
}
