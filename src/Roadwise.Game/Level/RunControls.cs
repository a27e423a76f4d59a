/*
 * Applies a stored steering or gearbox choice to the shared VehicleSettings.Instance and switches
 * the matching panels on or off. ApplySteering maps the number to one method and hands four flags
 * to SetSteering, which writes them all, so the previous method is cleared. ApplyTransmission does
 * its own writing in the same way. A panel passed as null is skipped while the settings are still
 * written.
 */
using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Platform;

namespace Roadwise.Game.Level;

/// <summary>
/// The run's steering and gearbox from the player's settings: how the car reads its input and
/// which on-screen controls show. A stored value that is no steering method or gearbox changes
/// nothing.
/// </summary>
public static class RunControls
{
    public static void ApplySteering(int steering, GameObject? panelSteeringArrows, GameObject? panelSteeringJoystick)
    {
        // The cast accepts any int without throwing; a number outside the enum matches no case and
        // leaves settings and panels alone.
        switch ((Settings.Steering)steering)
        {
            case Settings.Steering.TILTING:
                SetSteering(tilt: true, wheel: false, joystick: false, arrows: false, panelSteeringArrows, panelSteeringJoystick);
                break;
            case Settings.Steering.STEERING_WHEEL:
                SetSteering(tilt: false, wheel: true, joystick: false, arrows: false, panelSteeringArrows, panelSteeringJoystick);
                break;
            case Settings.Steering.ARROWS:
                SetSteering(tilt: false, wheel: false, joystick: false, arrows: true, panelSteeringArrows, panelSteeringJoystick);
                break;
            case Settings.Steering.JOYSTICK:
                SetSteering(tilt: false, wheel: false, joystick: true, arrows: false, panelSteeringArrows, panelSteeringJoystick);
                break;
        }
    }

    /// <summary>
    /// Shows one gearbox panel, hides the other and sets automaticGear to agree with them.
    /// </summary>
    public static void ApplyTransmission(int transmission, GameObject? panelManualTransmission, GameObject? panelAutoTransmission)
    {
        switch ((Settings.Transmission)transmission)
        {
            case Settings.Transmission.MANUAL:
                panelManualTransmission?.SetActive(true);
                panelAutoTransmission?.SetActive(false);
                VehicleSettings.Instance.automaticGear = false;
                break;
            case Settings.Transmission.AUTOMATIC:
                panelManualTransmission?.SetActive(false);
                panelAutoTransmission?.SetActive(true);
                VehicleSettings.Instance.automaticGear = true;
                break;
        }
    }

    /// <summary>
    /// Arrows have no setting of their own: choosing them leaves useTilt, useWheel and useJoystick
    /// all false and shows the arrows panel. Tilt and wheel hide both panels.
    /// </summary>
    private static void SetSteering(bool tilt, bool wheel, bool joystick, bool arrows, GameObject? panelSteeringArrows, GameObject? panelSteeringJoystick)
    {
        var settings = VehicleSettings.Instance;
        settings.useTilt = tilt;
        settings.useWheel = wheel;
        settings.useJoystick = joystick;
        panelSteeringArrows?.SetActive(arrows);
        panelSteeringJoystick?.SetActive(joystick);
    }
}
