using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Common.Lang;
using Roadwise.Game.Level;

namespace Roadwise.Game.Rules;

/// <summary>
/// What the rule detectors on the player's car share: in free ride they take themselves off the
/// car, and they push their events, each with the line "+40 XP " text "!", through the score of
/// the car's monitor. Each decides itself when it leaves (as it is created, or as it first runs).
/// </summary>
public abstract class RuleDetector : Behaviour
{
    private readonly Dictionary<(int Xp, LANG.Key Text), string> lines = new();
    private PlayerController? monitor;

    /// <summary>True once the detector has taken itself off the car for a free ride.</summary>
    protected bool Removed { get; private set; }

    /// <summary>In free ride the detector leaves the car, and the caller stops there.</summary>
    protected bool LeaveInFreeRide()
    {
        if (MainMenuState.GAME_MODE != MainMenuState.GameMode.FREE_RIDE)
        {
            return false;
        }
        Removed = true;
        World.Destroy(this);
        return true;
    }

    /// <summary>
    /// Pushes an event worth <paramref name="xp"/> (its sign is the XP's) with the text of
    /// <paramref name="text"/>, through <paramref name="player"/>'s score, or the car's monitor's.
    /// </summary>
    protected void Push(PlayerController? player, int xp, LANG.Key text)
    {
        var score = (player ?? (monitor ??= GetComponent<PlayerController>()))?.score;
        if (score is null)
        {
            Log.w(GetType().Name + ": the car has no score to push to");
            return;
        }
        if (!lines.TryGetValue((xp, text), out var line))
        {
            line = ScoreController.Event.Line(xp, Localizator.Instance.GetString(text));
            lines[(xp, text)] = line;
        }
        score.events.Push(ScoreController.Event.Create(xp, line));
    }
}
