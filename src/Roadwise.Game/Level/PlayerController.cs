using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Common.Lang;
using Roadwise.Game.Platform;

namespace Roadwise.Game.Level;

/// <summary>
/// Links the player's car to the run: the rule detectors push their events through
/// <see cref="score"/>, the HUD's blinker toggles reach the car's indicators here, the seat belt is
/// charged, and a crash or a pedestrian hit fails the level.
/// </summary>
public sealed class PlayerController : Behaviour
{
    public static readonly string TAG = "Player";

    public VehicleController? vehicle;

    public ScoreController? score;

    /// <summary>The HUD: seat belt flag and blinker toggles.</summary>
    public UIController? input;

    private GameController? game;
    private Action? checkSeatbelt;
    private string? seatbeltMessage;

    protected override void Start()
    {
        score = World.FindObjectOfType<ScoreController>();
        input = World.FindObjectOfType<UIController>();
        game = World.FindObjectOfType<GameController>();
        vehicle ??= GetComponent<VehicleController>();
        if (MainMenuState.GAME_MODE != MainMenuState.GameMode.FREE_RIDE)
        {
            checkSeatbelt = CheckSeatbelt;
            InvokeRepeating(checkSeatbelt, 1f, 2f);
        }
    }

    public void LeftBlinker(bool status) => SetIndicators(status ? IndicatorState.Left : IndicatorState.Off);

    public void RightBlinker(bool status) => SetIndicators(status ? IndicatorState.Right : IndicatorState.Off);

    public void BlinkersOff() => SetIndicators(IndicatorState.Off);

    /// <summary>Charges an open belt above 10 km/h; the first check above 10 with the belt fastened ends the checks.</summary>
    public void CheckSeatbelt()
    {
        if (vehicle is null || !(vehicle.speedKmh > 10f))
        {
            return;
        }
        if (input is not null && input.seatbeltOK)
        {
            if (checkSeatbelt is not null)
            {
                CancelInvoke(checkSeatbelt);
            }
            return;
        }
        seatbeltMessage ??= ScoreController.Event.Line(-ScoreController.SCORE_SEATBELT, Localizator.Instance.GetString(LANG.Key.SEATBELT));
        score?.events.Push(ScoreController.Event.Create(-ScoreController.SCORE_SEATBELT, seatbeltMessage));
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.Collider;
        if (other.CompareTag("obstacle"))
        {
            if (MainMenuState.GAME_MODE != MainMenuState.GameMode.CAREER)
            {
                return;
            }
            Crashed();
        }
        else if (other.CompareTag("traffic_vehicle") && MainMenuState.GAME_MODE == MainMenuState.GameMode.CAREER)
        {
            Crashed();
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (MainMenuState.GAME_MODE == MainMenuState.GameMode.MULTIPLAYER || !other.CompareTag("pedestrian"))
        {
            return;
        }
        other.GameObject.SetActive(false);
        Log.i("killed someone! game over");
        var effects = input?.sfx ?? World.FindObjectOfType<SFX>();
        effects?.PlayOnce(effects.pedestrian);
        game?.LevelFailed(Localizator.Instance.GetString(LANG.Key.KILLED_SOMEONE) + "!", -ScoreController.SCORE_CRASH);
    }

    private void Crashed()
    {
        Log.i("crashed! game over");
        game?.LevelFailed(Localizator.Instance.GetString(LANG.Key.CRASHED) + "!", -ScoreController.SCORE_CRASH);
    }

    private void SetIndicators(IndicatorState state)
    {
        if (vehicle is not null)
        {
            vehicle.indicators = state;
        }
    }
}
