using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Common.Lang;
using Roadwise.Game.Level;
using Roadwise.Game.Platform;

namespace Roadwise.Game.Rules;

/// <summary>
/// On the player's car, next to its <see cref="PlayerController"/>: rewards overtaking with the
/// left blinker. A ray ahead notices a vehicle in front; a ray to the right then notices it beside
/// the car once the car has pulled out and is passing. Overtaking without the blinker is not
/// charged. Free ride has no rules, so the checker removes itself there.
/// </summary>
public sealed class OvertakeChecker : RuleDetector
{
    public enum State
    {
        IDLE = 0,
        DETECTED_FRONT_VEHICLE = 1,
        OVERTAKING = 2,
    }

    /// <summary>The physics layer of vehicles the rays look for: parked cars, and traffic when it comes.</summary>
    public const int VEHICLE_LAYER = 8;

    /// <summary>Length of the ray ahead, metres.</summary>
    public float frontDistance = 10f;

    /// <summary>Length of the ray to the right, metres.</summary>
    public float rightDistance = 10f;

    /// <summary>Seconds after which a vehicle noticed ahead is forgotten.</summary>
    public float resetTime = 5f;

    /// <summary>The layers the rays can hit.</summary>
    public int layermask = 1 << VEHICLE_LAYER;

    /// <summary>
    /// Height above the car's origin the rays start at. Our cars have their origin on the road,
    /// where a ray would pass under another car's body.
    /// </summary>
    public float radarHeight = 0.6f;

    public State state = State.IDLE;

    // The rays start at its position and follow its forward and right axes.
    private Transform? radar;

    private PlayerController? playerController;

    private VehicleController? vehicle;

    private Rigidbody? ownBody;

    // The left blinker was seen during the detection in progress.
    private bool blinkerOk;

    private Action? expire;

    protected override void Awake()
    {
        if (LeaveInFreeRide())
        {
            return;
        }
        radar = Transform;
        playerController = GetComponent<PlayerController>();
        vehicle = GetComponent<VehicleController>();
        ownBody = GetComponent<Rigidbody>();
        expire = Expire;
    }

    protected override void Update()
    {
        if (Removed || radar is null)
        {
            return;
        }
        switch (state)
        {
            case State.IDLE:
                if (Cast(radar.Forward, frontDistance))
                {
                    state = State.DETECTED_FRONT_VEHICLE;
                    // Each detection has its own five seconds: a timer left from an earlier one
                    // must not cut this one short.
                    CancelInvoke(expire!);
                    Invoke(expire!, resetTime);
                }
                break;
            case State.DETECTED_FRONT_VEHICLE:
                if (Cast(radar.Right, rightDistance))
                {
                    state = State.OVERTAKING;
                    if (blinkerOk)
                    {
                        Reward();
                    }
                    else
                    {
                        Log.i("Overtake done without blinkers");
                    }
                    EndDetection();
                }
                break;
            case State.OVERTAKING:
                state = State.IDLE;
                break;
        }

        // After the state step: a blinker switched on in the step the car comes level is too late.
        if (!blinkerOk && state == State.DETECTED_FRONT_VEHICLE && Indicators() == IndicatorState.Left)
        {
            blinkerOk = true;
        }
    }

    private bool Cast(Vector3 direction, float distance) =>
        World.Physics.Raycast(radar!.Position + radar.Up * radarHeight, direction, distance, layermask, out _, ownBody);

    private IndicatorState Indicators() => (playerController?.vehicle ?? vehicle)?.indicators ?? IndicatorState.Off;

    private void Reward() => Push(playerController, ScoreController.SCORE_OVERTAKING, LANG.Key.OVERTAKE_BLINKER);

    // A blinker belongs to the overtaking it was shown for: the next vehicle must be signalled again.
    private void EndDetection()
    {
        CancelInvoke(expire!);
        blinkerOk = false;
        state = State.IDLE;
    }

    private void Expire()
    {
        blinkerOk = false;
        state = State.IDLE;
    }
}
