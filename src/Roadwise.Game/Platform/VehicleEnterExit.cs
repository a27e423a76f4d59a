using System.Numerics;
using Roadwise.Engine;

namespace Roadwise.Game.Platform;

/// <summary>
/// The car's side of getting in and out in free ride: where the driver steps out (beside the
/// driver's door) and the widgets the walking character needs to swap back. The walking side
/// comes with free ride's character.
/// </summary>
public sealed class VehicleEnterExit : Behaviour
{
    /// <summary>The "get out" button shown while driving.</summary>
    public GameObject? btnExitVehicle;

    /// <summary>The vehicle camera that follows this car while it is driven.</summary>
    public GameObject? vehicleCamera;

    /// <summary>The point beside the driver's door where the character appears.</summary>
    public Transform? getOutPoint;

    /// <summary>True while somebody drives this car.</summary>
    public bool occupied = true;

    /// <summary>Raised when the driver asks to get out (the free-ride run does the swap).</summary>
    public event Action<VehicleEnterExit>? ExitRequested;

    /// <summary>World position where the driver stands after getting out.</summary>
    public Vector3 GetOutPosition => getOutPoint?.Position ?? Transform.TransformPoint(new Vector3(-1.6f, 0f, 0.2f));

    /// <summary>The heading the driver faces after getting out (the car's), degrees about Y.</summary>
    public float GetOutHeading => Transform.EulerAngles.Y;

    public void OnExitClicked()
    {
        if (occupied)
        {
            // The walking view starts out looking the way the car faced.
            InputTouchpad.horizontalDelta = GetOutHeading / 90f * ThirdPersonCamera.PIXELS_PER_QUARTER_TURN;
            ExitRequested?.Invoke(this);
        }
    }
}
