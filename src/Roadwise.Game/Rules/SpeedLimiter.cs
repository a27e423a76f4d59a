using Roadwise.Engine;
using Roadwise.Game.Platform;

namespace Roadwise.Game.Rules;

/// <summary>
/// The speed limiter on the player's car: L (or the gamepad's top button) switches it on and off.
/// On, it holds the car at the road's limit, and follows the limit as the signs change it; where
/// no limit is posted (free ride) it holds the speed the car had when it was switched on. Holding
/// the throttle then keeps the car at the limit with no tapping.
/// </summary>
public sealed class SpeedLimiter : Behaviour
{
    /// <summary>The least speed it holds, km/h.</summary>
    public const float MIN_LIMIT = 10f;

    public VehicleController? vehicle;

    private SpeedLimitDetector? detector;

    public bool IsOn { get; private set; }

    protected override void Start()
    {
        vehicle ??= GetComponent<VehicleController>();
        detector = GetComponent<SpeedLimitDetector>();
    }

    protected override void Update()
    {
        if (vehicle is null)
        {
            return;
        }
        var input = World.Input;
        if (vehicle.controlEnabled && vehicle.ScriptedInput is null
            && (input.GetKeyDown(Key.L) || input.GetButtonDown(GamepadButton.North)))
        {
            Switch(!IsOn);
        }
        if (IsOn && PostedLimit() is { } posted)
        {
            vehicle.SpeedLimitKmh = posted;
        }
    }

    public void Switch(bool on)
    {
        if (vehicle is null)
        {
            return;
        }
        IsOn = on;
        // Held in steps of 5, as a driver sets one.
        vehicle.SpeedLimitKmh = !on ? 0f : PostedLimit() ?? Math.Max(MIN_LIMIT, MathF.Round(vehicle.speedKmh / 5f) * 5f);
    }

    private float? PostedLimit() =>
        detector is { IsDestroyed: false } d && d.speedLimit <= SpeedLimitDetector.NO_LIMIT_ABOVE ? d.speedLimit : null;
}
