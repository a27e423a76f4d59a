/*
 * Turns presses on one on-screen control into the shared static flags of VehicleControls.
 * OnPointerDown claims a pointer and OnPointerUp gives it back; both go through Apply, which
 * writes the flag chosen by pedal and tints the graphic. OnDisable takes the same release path, so
 * a button hidden while held does not leave its flag set.
 */
using Roadwise.Engine;
using Roadwise.Game.Platform;

namespace Roadwise.Game.Level;

/// <summary>
/// An on-screen pedal or steering arrow: pressed while a pointer holds it. Each button tracks its
/// own pointer, so a thumb on the throttle and one on an arrow work together.
/// </summary>
public sealed class PedalButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public DrivingPedal pedal;

    /// <summary>The graphic that darkens while held.</summary>
    public Graphic? graphic;

    /// <summary>
    /// Id of the pointer holding the button, -1 when none does; 0 and up count as held.
    /// </summary>
    private int _pointer = -1;
    private Color _normal;

    public bool IsHeld => _pointer >= 0;

    protected override void Awake()
    {
        graphic ??= GetComponent<Graphic>();
        if (graphic is not null)
        {
            _normal = graphic.Color;
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        // The first pointer keeps the button: if 0 holds it and 1 lands too, 1 is ignored, and so
        // is its release.
        if (_pointer >= 0)
        {
            return;
        }
        _pointer = eventData.PointerId;
        Apply(true);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.PointerId != _pointer)
        {
            return;
        }
        _pointer = -1;
        Apply(false);
    }

    protected override void OnDisable()
    {
        if (_pointer >= 0)
        {
            _pointer = -1;
            Apply(false);
        }
    }

    private void Apply(bool held)
    {
        switch (pedal)
        {
            case DrivingPedal.Throttle:
                VehicleControls.ThrottlePressed = held;
                break;
            case DrivingPedal.Brake:
                VehicleControls.BrakePressed = held;
                break;
            case DrivingPedal.Left:
                VehicleControls.LeftPressed = held;
                break;
            case DrivingPedal.Right:
                VehicleControls.RightPressed = held;
                break;
            case DrivingPedal.Handbrake:
                VehicleControls.HandbrakePressed = held;
                break;
            // Gears are one-shot requests: a press raises the flag once, and the release leaves it
            // as it is.
            case DrivingPedal.GearUp:
                if (held)
                {
                    VehicleControls.GearUpRequested = true;
                }
                break;
            case DrivingPedal.GearDown:
                if (held)
                {
                    VehicleControls.GearDownRequested = true;
                }
                break;
        }
        if (graphic is not null)
        {
            // Blended from the stored colour, not the current one, so repeated presses do not
            // darken it further; a channel at 1 drops to 0.65.
            graphic.Color = held ? Color.Lerp(_normal, Color.Black, 0.35f) : _normal;
        }
    }
}
