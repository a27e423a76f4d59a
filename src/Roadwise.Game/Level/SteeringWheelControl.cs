using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Platform;

namespace Roadwise.Game.Level;

/// <summary>
/// The on-screen steering wheel: drag it round like a real one. Half a turn either way is full
/// lock; let go and it winds back to the centre.
/// </summary>
public sealed class SteeringWheelControl : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>Degrees of wheel turn for full lock.</summary>
    public float maxAngle = 180f;

    /// <summary>Degrees per second the wheel returns when released.</summary>
    public float returnSpeed = 420f;

    private RectTransform? _rect;
    private int _pointer = -1;
    private float _angle;
    private float _lastPointerAngle;

    public float Angle => _angle;

    protected override void Awake() => _rect = GetComponent<RectTransform>();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_pointer >= 0 || _rect is null)
        {
            return;
        }
        _pointer = eventData.PointerId;
        _lastPointerAngle = PointerAngle(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.PointerId != _pointer)
        {
            return;
        }
        var a = PointerAngle(eventData.Position);
        _angle = Math.Clamp(_angle + MathUtil.DeltaAngle(_lastPointerAngle, a), -maxAngle, maxAngle);
        _lastPointerAngle = a;
        Publish();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.PointerId == _pointer)
        {
            _pointer = -1;
        }
    }

    protected override void Update()
    {
        if (_pointer < 0 && _angle != 0f)
        {
            _angle = MathUtil.MoveTowards(_angle, 0f, returnSpeed * World.Time.UnscaledDeltaTime);
            Publish();
        }
    }

    protected override void OnDisable()
    {
        _pointer = -1;
        _angle = 0f;
        Publish();
    }

    /// <summary>Clockwise degrees of the pointer around the wheel's centre (y down on screen).</summary>
    private float PointerAngle(Vector2 screen)
    {
        var c = _rect!.ScreenRect.Center;
        var d = screen - c;
        return MathF.Atan2(d.X, -d.Y) * MathUtil.Rad2Deg;
    }

    private void Publish()
    {
        VehicleControls.WheelSteer = maxAngle > 0f ? _angle / maxAngle : 0f;
        if (_rect is not null)
        {
            _rect.Rotation = _angle;
        }
    }
}
