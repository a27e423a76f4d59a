using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Level;
using Roadwise.Game.Menus;
using Roadwise.Game.Platform;
using Roadwise.Game.Rules;
using Roadwise.Game.Tests.Level;

namespace Roadwise.Game.Tests.Rules;

/// <summary>
/// A level run in the real "game" screen over a flat test level, with the road pieces a test lays
/// out and the rule detectors on the player's car, as the car templates will carry them. The
/// seat belt is fastened so that its own charges stay out of the way. Every event the run's score
/// takes in is kept, in the order it was shown.
/// </summary>
internal sealed class RulesRun : IDisposable
{
    private readonly List<string> shown = new();

    public RulesRun(MainMenuController.GameMode mode = MainMenuController.GameMode.CAREER)
    {
        Run = new LevelRun(new TestLevel { FinishZ = null });
        Run.Start(mode: mode);
        var car = Run.Car.GameObject;
        // The car templates carry the detectors; a stand-in car would not.
        _ = car.GetComponent<StopDetector>() ?? car.AddComponent<StopDetector>();
        _ = car.GetComponent<SpeedLimitDetector>() ?? car.AddComponent<SpeedLimitDetector>();
        Overtaking = car.GetComponent<OvertakeChecker>() ?? car.AddComponent<OvertakeChecker>();
        // A blinker stays as the test sets it, as with tilt steering: the self-cancelling one
        // goes off at the first slight steer the other way, which a path driver makes often.
        World.Destroy(car.GetComponent<BlinkerAutoTurnOff>());
        Run.Score.Consumed += e => shown.Add(e.message);
        Run.Go();
        if (mode == MainMenuController.GameMode.FREE_RIDE)
        {
            // A free ride starts on foot beside the car.
            Run.Click("btnEnterVehicle");
        }
        else
        {
            Run.Click("SeatBelt");
        }
        // Lines fade twenty times as fast: a test waits less, the order of things stays the same.
        Run.EventLine.animationSpeed = 20f;
    }

    public LevelRun Run { get; }

    public World World => Run.World;

    public VehicleController Car => Run.Car;

    public Vector3 Position => Car.Transform.Position;

    public OvertakeChecker Overtaking { get; }

    /// <summary>Every event pushed so far: those already shown, then those still waiting, oldest first.</summary>
    public IReadOnlyList<string> Events
    {
        get
        {
            var all = new List<string>(shown);
            var waiting = Run.Score.events.ToArray();
            for (var i = waiting.Length - 1; i >= 0; i--)
            {
                all.Add(waiting[i].message);
            }
            return all;
        }
    }

    /// <summary>
    /// Drives with the path driver, calling <paramref name="eachFrame"/> before each frame, until
    /// <paramref name="done"/> holds; false when it never did within <paramref name="maxSeconds"/>.
    /// </summary>
    public bool Drive(PathDriver driver, Func<bool> done, float maxSeconds, Action? eachFrame = null)
    {
        var frames = (int)(maxSeconds / LevelRun.Frame);
        for (var i = 0; i < frames; i++)
        {
            eachFrame?.Invoke();
            Car.ScriptedInput = driver.Steer(Car);
            World.Step(LevelRun.Frame);
            if (done())
            {
                return true;
            }
        }
        return false;
    }

    public void Dispose() => Run.Dispose();
}
