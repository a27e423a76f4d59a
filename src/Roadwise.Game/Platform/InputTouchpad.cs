using System.Numerics;
using Roadwise.Engine;

namespace Roadwise.Game.Platform;

/// <summary>
/// The touch area that steers where the walking player looks: one finger's drag becomes two
/// process-wide offsets in screen pixels, a horizontal one without limits (the walking camera's
/// yaw) and a vertical one held to a band (its pitch). The offsets stay between drags, so a new
/// drag carries on from where the last one left them. On the desktop the mouse drags the same
/// area, and the gamepad's right stick moves the same offsets.
/// <para>
/// Positions are screen pixels measured up from the bottom of the window, as a phone's touches
/// are; the interface's window pixels (measured down) are turned over on the way in.
/// </para>
/// </summary>
public sealed class InputTouchpad : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public const float VERTICAL_MIN = -140f;

    public const float VERTICAL_MAX = 10f;

    /// <summary>The right stick at full tilt moves the offsets this many pixels per second.</summary>
    public const float STICK_HORIZONTAL_SPEED = 900f;

    public const float STICK_VERTICAL_SPEED = 250f;

    private const float StickDeadZone = 0.15f;

    /// <summary>Accumulated horizontal drag offset; no limits.</summary>
    public static float horizontalDelta;

    /// <summary>Accumulated vertical drag offset, always within <see cref="VERTICAL_MIN"/> … <see cref="VERTICAL_MAX"/>.</summary>
    public static float verticalDelta;

    private float _startPositionX;
    private float _startPositionY;
    private int _pointerId = -1;

    public static void Reset() => horizontalDelta = verticalDelta = 0f;

    /// <summary>A finger touches the area: the drag starts set back by the offsets, so it continues them.</summary>
    public void OnPointerDown(int pointerId, Vector2 touch)
    {
        _pointerId = pointerId;
        _startPositionX = touch.X - horizontalDelta;
        _startPositionY = touch.Y - verticalDelta;
    }

    /// <summary>A finger moves; only the one that started the drag counts.</summary>
    public void OnDrag(int pointerId, Vector2 touch)
    {
        if (pointerId != _pointerId)
        {
            return;
        }
        horizontalDelta = touch.X - _startPositionX;
        verticalDelta = Math.Clamp(touch.Y - _startPositionY, VERTICAL_MIN, VERTICAL_MAX);
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) => OnPointerDown(eventData.PointerId, FromBottom(eventData.Position));

    void IDragHandler.OnDrag(PointerEventData eventData) => OnDrag(eventData.PointerId, FromBottom(eventData.Position));

    // Lifting the finger keeps both offsets.
    void IPointerUpHandler.OnPointerUp(PointerEventData eventData)
    {
    }

    protected override void Update()
    {
        var input = World.Input;
        if (!input.GamepadConnected)
        {
            return;
        }
        var dt = World.Time.DeltaTime;
        var x = input.GetAxis(GamepadAxis.RightX);
        var y = input.GetAxis(GamepadAxis.RightY);
        if (MathF.Abs(x) > StickDeadZone)
        {
            horizontalDelta += x * STICK_HORIZONTAL_SPEED * dt;
        }
        if (MathF.Abs(y) > StickDeadZone)
        {
            // The stick reports up as negative; pushing it up looks up, as dragging up does.
            verticalDelta = Math.Clamp(verticalDelta - y * STICK_VERTICAL_SPEED * dt, VERTICAL_MIN, VERTICAL_MAX);
        }
    }

    private Vector2 FromBottom(Vector2 window) => new(window.X, World.Input.ScreenSize.Y - window.Y);
}
