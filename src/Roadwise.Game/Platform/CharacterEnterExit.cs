using System.Numerics;
using Roadwise.Engine;

namespace Roadwise.Game.Platform;

/// <summary>
/// The walking side of getting in and out of a car in free ride. F (or the enter button) beside a
/// car gets in: the person disappears, the car's camera and controls take over. F (or the car's
/// exit button) gets out again at the driver's door. The person's object stays alive inside the
/// car so that the key still reaches this component.
/// </summary>
public sealed class CharacterEnterExit : Behaviour
{
    /// <summary>How close to a car's door the person must stand to get in, in metres.</summary>
    public float EnterDistance = 3.5f;

    public GameObject? tpsCamera;

    /// <summary>The walking controls.</summary>
    public GameObject? canvasTPS;

    public Button? btnEnterVehicle;

    /// <summary>The car's joystick panel, shown again in the car when the joystick steers.</summary>
    public GameObject? joystickPanel;

    public GameObject? vehicleCamera;

    /// <summary>The driving HUD, shown only while somebody drives.</summary>
    public GameObject? drivingControls;

    private VehicleEnterExit? car;
    private ThirdPersonCharacter? walker;
    private MeshRenderer[] renderers = [];
    private Action<VehicleEnterExit>? exitRequested;

    /// <summary>The car the person sits in, or null while walking.</summary>
    public VehicleEnterExit? Car => car is { occupied: true } ? car : null;

    protected override void Start()
    {
        walker = GetComponent<ThirdPersonCharacter>();
        renderers = GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        btnEnterVehicle?.OnClick.AddListener(OnEnterClicked);
        exitRequested = OnExitRequested;
        // The person starts on foot beside the run's car, which waits with its brake on.
        foreach (var c in World.FindObjectsOfType<VehicleEnterExit>())
        {
            c.occupied = false;
            c.ExitRequested += exitRequested;
            if (c.btnExitVehicle?.GetComponent<Button>() is { } exit)
            {
                exit.OnClick.AddListener(c.OnExitClicked);
            }
            Park(c);
        }
        ShowWalking(true);
    }

    protected override void Update()
    {
        if (!World.Input.GetKeyDown(Key.F) || walker is { held: true })
        {
            return;
        }
        if (Car is { } inside)
        {
            inside.OnExitClicked();
        }
        else
        {
            OnEnterClicked();
        }
    }

    protected override void OnDestroy()
    {
        if (exitRequested is null)
        {
            return;
        }
        foreach (var c in World.FindObjectsOfType<VehicleEnterExit>(includeInactive: true))
        {
            c.ExitRequested -= exitRequested;
        }
    }

    /// <summary>Gets into the nearest car whose door is within reach; nothing happens when none is.</summary>
    public void OnEnterClicked()
    {
        if (Car is not null)
        {
            return;
        }
        VehicleEnterExit? nearest = null;
        var best = EnterDistance;
        foreach (var c in World.FindObjectsOfType<VehicleEnterExit>())
        {
            var d = Vector3.Distance(Flat(c.GetOutPosition), Flat(Transform.Position));
            if (d <= best)
            {
                best = d;
                nearest = c;
            }
        }
        if (nearest is null)
        {
            return;
        }
        car = nearest;
        car.occupied = true;
        if (car.GetComponent<VehicleController>() is { } vehicle)
        {
            vehicle.brake = 0f;
            vehicle.controlEnabled = true;
            if (vehicleCamera?.GetComponent<VehicleFollowCamera>() is { } follow)
            {
                follow.SetTarget(vehicle.Transform);
            }
        }
        car.btnExitVehicle?.SetActive(true);
        joystickPanel?.SetActive(VehicleSettings.Instance.useJoystick);
        ShowWalking(false);
    }

    private void OnExitRequested(VehicleEnterExit from)
    {
        if (from != car || !from.occupied)
        {
            return;
        }
        from.occupied = false;
        Park(from);
        Transform.SetPositionAndRotation(from.GetOutPosition, MathUtil.FromEulerDegrees(0f, from.GetOutHeading, 0f));
        car = null;
        ShowWalking(true);
    }

    private void Park(VehicleEnterExit c)
    {
        if (c.GetComponent<VehicleController>() is { } vehicle)
        {
            vehicle.brake = 1f;
            vehicle.controlEnabled = false;
        }
        c.btnExitVehicle?.SetActive(false);
    }

    private void ShowWalking(bool walking)
    {
        if (walker is not null)
        {
            walker.controlEnabled = walking;
        }
        foreach (var r in renderers)
        {
            r.Enabled = walking;
        }
        tpsCamera?.SetActive(walking);
        canvasTPS?.SetActive(walking);
        drivingControls?.SetActive(!walking);
        vehicleCamera?.SetActive(!walking);
        if (!walking)
        {
            joystickPanel?.SetActive(VehicleSettings.Instance.useJoystick);
        }
        else
        {
            joystickPanel?.SetActive(false);
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
