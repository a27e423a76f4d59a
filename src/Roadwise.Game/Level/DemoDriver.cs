using Roadwise.Engine;

namespace Roadwise.Game;

/// <summary>
/// The instructor's demo drive: takes the wheel of the player's car and drives the level's route
/// the way an examiner wants — belt first, under the limit, blinker well before each turn and off
/// after it, slow in bends, parked in the box. It works only through what a player touches: the
/// car's pedals and steering, and the HUD's buttons and toggles.
/// </summary>
public sealed class DemoDriver : Behaviour
{
    /// <summary>Set by --autopilot: every run starts with the demo at the wheel.</summary>
    public static bool AUTOPILOT;

    /// <summary>Blinker on this far (metres along the route) before an intersection's centre.</summary>
    public const float BlinkerLead = 30f;

    /// <summary>How far under the speed limit the demo keeps, km/h.</summary>
    public const float UnderLimit = 5f;

    /// <summary>The limit when no sign says otherwise, km/h.</summary>
    public float defaultLimitKmh = 30f;

    public GameController? game;

    private PathDriver? _driver;
    private VehicleController? _car;
    private UIController? _hud;
    private readonly List<Turn> _turns = new();
    private int _nextTurn;

    public bool Driving { get; private set; }

    /// <summary>The start panel's Demo button: hand the car over and set off.</summary>
    public void OnDemoClicked()
    {
        Driving = true;
        game?.OnResumeClicked();
    }

    /// <summary>With --autopilot the run calls this when its start panel shows.</summary>
    public void OnStartPanelShown()
    {
        if (AUTOPILOT)
        {
            OnDemoClicked();
        }
    }

    /// <summary>The speed the demo aims for under a limit.</summary>
    public static float CruiseFor(float limitKmh) => Math.Max(10f, limitKmh - UnderLimit);

    protected override void Update()
    {
        if (!Driving || game is null)
        {
            return;
        }
        var car = game.vehicle;
        if (car is null || !car.controlEnabled)
        {
            if (car is not null)
            {
                car.ScriptedInput = null;
            }
            return;
        }
        if (_car != car)
        {
            if (!Prepare(car))
            {
                Driving = false;
                return;
            }
        }
        var hud = _hud!;
        if (!hud.seatbeltOK)
        {
            hud.OnSeatBeltClicked();
        }
        UpdateBlinkers(hud);
        _driver!.TargetKmh = CruiseFor(defaultLimitKmh);
        car.ScriptedInput = _driver.Steer(car);
    }

    private bool Prepare(VehicleController car)
    {
        var route = World.FindObjectOfType<LevelRoute>();
        _hud = World.FindObjectOfType<UIController>();
        if (route is null || route.waypoints.Count < 2 || _hud is null)
        {
            EngineLog.Warning("", "demo drive: this level has no route to follow");
            return false;
        }
        _car = car;
        _driver = new PathDriver(route.waypoints);
        _turns.Clear();
        _nextTurn = 0;
        foreach (var step in route.steps)
        {
            if (step.turn == RouteTurn.FORWARD)
            {
                continue;
            }
            var node = World.Find(MapBuilder.IntersectionObjectName(step.intersection));
            if (node is null)
            {
                continue;
            }
            var along = _driver.Project(node.Transform.Position);
            _turns.Add(new Turn(along, step.turn == RouteTurn.LEFT));
        }
        return true;
    }

    private void UpdateBlinkers(UIController hud)
    {
        if (_nextTurn >= _turns.Count)
        {
            return;
        }
        var turn = _turns[_nextTurn];
        var progress = _driver!.Progress;
        var toggle = turn.Left ? hud.leftBlinker : hud.rightBlinker;
        if (progress > turn.Along + 12f)
        {
            // Through the junction and straightened up: blinker off, look for the next turn.
            if (hud.leftBlinker is { IsOn: true } on)
            {
                on.IsOn = false;
            }
            if (hud.rightBlinker is { IsOn: true } onRight)
            {
                onRight.IsOn = false;
            }
            _nextTurn++;
            return;
        }
        if (progress > turn.Along - BlinkerLead && toggle is { IsOn: false })
        {
            // What a click on the HUD toggle does.
            toggle.IsOn = true;
        }
    }

    private readonly record struct Turn(float Along, bool Left);
}
