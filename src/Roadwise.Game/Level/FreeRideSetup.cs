using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Platform;

namespace Roadwise.Game.Level;

/// <summary>
/// Free ride's side of placing the car: the car learns its exit button and camera, the walking
/// character stands at the car's get-out point with its camera, controls and way back in, and the
/// player starts on foot.
/// </summary>
public static class FreeRideSetup
{
    /// <summary>The walking character, or null when the run has no character template.</summary>
    public static GameObject? SetUp(GameController game, GameObject car, VehicleEnterExit? carEnterExit)
    {
        if (carEnterExit is not null)
        {
            carEnterExit.btnExitVehicle = game.btnExitVehicle?.GameObject;
            carEnterExit.vehicleCamera = game.vehicleCamera?.GameObject;
        }
        if (game.characterTemplate is null)
        {
            Log.e("free ride without a character template: the player stays in the car");
            return null;
        }
        var getOut = carEnterExit?.GetOutPosition ?? car.Transform.Position;
        var heading = carEnterExit?.GetOutHeading ?? car.Transform.EulerAngles.Y;
        var character = game.World.Instantiate(game.characterTemplate, getOut, MathUtil.FromEulerDegrees(0f, heading, 0f));
        game.tpsCamera?.SetTarget(character.Transform);
        if (character.GetComponent<CharacterEnterExit>() is { } walker)
        {
            walker.tpsCamera = game.tpsCamera?.GameObject;
            walker.canvasTPS = game.canvasTPS;
            walker.btnEnterVehicle = game.btnEnterVehicle;
            walker.joystickPanel = game.panelSteeringJoystick;
            walker.vehicleCamera = game.vehicleCamera?.GameObject;
            walker.drivingControls = game.panelDriving;
        }
        InputTouchpad.horizontalDelta = 0f;
        InputTouchpad.verticalDelta = 0f;
        game.panelSteeringJoystick?.SetActive(false);
        game.btnExitVehicle?.GameObject.SetActive(true);
        game.vehicleCamera?.GameObject.SetActive(false);
        return character;
    }
}
