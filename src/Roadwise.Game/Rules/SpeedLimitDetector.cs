using System.Globalization;
using Roadwise.Engine;
using Roadwise.Game.Common.Lang;
using Roadwise.Game.Level;
using Roadwise.Game.Platform;

namespace Roadwise.Game.Rules;

/// <summary>
/// On the player's car: keeps the limit of the last sign passed, shows it on the HUD's sign and
/// charges speeding more than 10 km/h over it, checked every 3 seconds of game time. Free ride has
/// no rules, so the detector removes itself there.
/// </summary>
public sealed class SpeedLimitDetector : RuleDetector
{
    /// <summary>Above this a limit is no limit: the HUD hides its sign.</summary>
    public const float NO_LIMIT_ABOVE = 200f;

    /// <summary>How far over the limit the car may go before it is charged, km/h.</summary>
    public const float TOLERANCE = 10f;

    /// <summary>Seconds between two checks, and before the first.</summary>
    public const float CHECK_PERIOD = 3f;

    /// <summary>The limit now, km/h; a car template may start with its own.</summary>
    public float speedLimit = 30f;

    public VehicleController? vehicle;

    public PlayerController? player;

    // Its speedLimit label is the text of the HUD's sign.
    private GameController? gameController;

    private Action? check;

    protected override void Awake()
    {
        if (LeaveInFreeRide())
        {
            return;
        }
        vehicle ??= GetComponent<VehicleController>();
        player ??= GetComponent<PlayerController>();
        gameController = World.FindObjectOfType<GameController>();
        UpdateSpeedLimit();
    }

    protected override void Start()
    {
        if (Removed)
        {
            return;
        }
        check = CheckSpeedLimit;
        InvokeRepeating(check, CHECK_PERIOD, CHECK_PERIOD);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Removed || !other.CompareTag(SpeedLimit.TAG) || other.GetComponent<SpeedLimit>() is not { } sign)
        {
            return;
        }
        speedLimit = sign.speedLimit;
        UpdateSpeedLimit();
    }

    /// <summary>Shows the current limit on the HUD's sign, or hides the sign when there is no limit.</summary>
    private float shownLimit = float.NaN;
    private string? shownText;

    public void UpdateSpeedLimit()
    {
        var label = gameController?.speedLimit;
        if (label is null)
        {
            return;
        }
        var sign = label.Transform.Parent?.GameObject;
        if (speedLimit > NO_LIMIT_ABOVE)
        {
            sign?.SetActive(false);
            return;
        }
        sign?.SetActive(true);
        if (speedLimit != shownLimit || shownText is null)
        {
            // Invariant and shortest: 50 reads "50", whatever the player's culture. Made once per
            // limit: each of the car's boxes that enters a sign shows it again.
            shownLimit = speedLimit;
            shownText = speedLimit.ToString(CultureInfo.InvariantCulture);
        }
        label.Text = shownText;
    }

    /// <summary>Charges the car when it is more than 10 km/h over the limit at this moment.</summary>
    public void CheckSpeedLimit()
    {
        if (vehicle is null || !(vehicle.speedKmh > speedLimit + TOLERANCE))
        {
            return;
        }
        Push(player, -ScoreController.SCORE_SPEEDLIMIT, LANG.Key.SPEED_LIMIT);
    }
}
