// One behaviour on purpose: its plan of the route (turns, junctions and their lights, stops, limits,
// parked cars, each as a distance along the line) and its driving read the same positions each frame.
using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Content;
using Roadwise.Game.Level;
using Roadwise.Game.Platform;
using Roadwise.Game.Rules;
using Roadwise.Game.Traffic;

namespace Roadwise.Game.Demo;

/// <summary>
/// The instructor's demo drive: takes the wheel of the player's car and drives the level's route
/// the way an examiner wants — belt first, a little under the limit, blinker well before each turn
/// and off after it, slow in bends, a full stop at stop signs, waiting at red lights (and at yellow
/// when it could not clear in time), overtaking parked cars with the left blinker, parked in the
/// box. It works only through what a player touches: the car's pedals and steering, and the HUD's
/// buttons and toggles.
/// </summary>
public sealed class DemoDriver : Behaviour
{
    /// <summary>Set by --autopilot: every run starts with the demo at the wheel.</summary>
    public static bool AUTOPILOT;

    /// <summary>Blinker on this far (metres along the route) before an intersection's centre.</summary>
    public const float BlinkerLead = 30f;

    /// <summary>How far under the speed limit the demo keeps, km/h.</summary>
    public const float UnderLimit = 5f;

    /// <summary>How hard the demo brakes for a lower limit ahead, m/s², and how far before its sign it is down to it, metres.</summary>
    public const float LimitBraking = 1.5f;

    public const float SignMargin = 6f;

    /// <summary>Seconds the demo stands at a stop line before moving off.</summary>
    public const float StopPause = 1.5f;

    /// <summary>Sideways shift onto the other lane when overtaking, metres.</summary>
    public const float OvertakeOffset = 3.5f;

    /// <summary>Where the demo waits behind a parked car (metres before its middle) and pulls out from.</summary>
    public const float WaitBehind = 9.5f;

    private const float PullOutFrom = 8.5f;

    /// <summary>Room the demo leaves between its front bumper and a stop line it waits at, metres.</summary>
    public const float LineMargin = 0.4f;

    /// <summary>How much sooner than the light's change the demo wants to be inside a junction, seconds.</summary>
    public const float LightMargin = 0.6f;

    // How much harder than its planned braking the demo brakes to stop for a light that changes.
    private const float FirmStopFactor = 2f;

    // Front bumper ahead of the body's front face.
    private const float BumperOutset = 0.12f;

    // Past the junction's box before the other pair may go, metres: a car of theirs turning into
    // the same road must find this one well ahead; and how gently the demo pulls away, m/s².
    private const float ClearBeyond = 6f;
    private const float PullAway = 1.5f;

    /// <summary>Slower than this the car counts as standing (a stop line's pause, a junction's wait).</summary>
    private const float StandingKmh = 0.5f;

    // How far, metres, a distance on the line round the parked cars may lie from the same place's
    // on the plain route: a few metres per swing; the window keeps a route that comes back along
    // its own road to the stretch it meant.
    private const float LineDrift = 30f;

    public GameController? game;

    private readonly List<Turn> _turns = new();
    private readonly List<Junction> _junctions = new();
    private readonly List<float> _stops = new();
    private readonly List<(float Along, float Limit)> _limits = new();
    private readonly List<float> _overtakes = new();
    private readonly TrafficSense _sense = new();
    private readonly List<(float Entry, float Exit)> _boxes = new();
    private PathDriver? _driver;
    private MotorwayDrive? _motorway;
    private VehicleController? _car;
    private UIController? _hud;
    private SpeedLimitDetector? _limitDetector;
    private int _nextTurn;
    private int _nextStop;
    private int _nextOvertake;
    private float? _overtakeWait;
    private float _stoppedFor;

    public bool Driving { get; private set; }

    /// <summary>The drive on the motorway, once the demo has taken the wheel of a motorway level.</summary>
    public MotorwayDrive? Motorway => _motorway;

    /// <summary>What the demo makes of the traffic this frame.</summary>
    public TrafficSense Traffic => _sense;

    /// <summary>The line the demo drives, once it has set off.</summary>
    public PathDriver? Route => _driver;

    /// <summary>The start panel's Demo button: hand the car over and set off.</summary>
    public void OnDemoClicked()
    {
        Driving = true;
        game?.OnResumeClicked();
    }

    protected override void OnEnable()
    {
        if (game is not null)
        {
            game.StartPanelShown += OnStartPanelShown;
        }
    }

    protected override void OnDisable()
    {
        if (game is not null)
        {
            game.StartPanelShown -= OnStartPanelShown;
        }
    }

    /// <summary>The run's start panel shows; with --autopilot the demo sets off.</summary>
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
        if (_car != car && !Prepare(car))
        {
            Driving = false;
            return;
        }
        var hud = _hud!;
        if (!hud.seatbeltOK)
        {
            hud.OnSeatBeltClicked();
        }
        if (_motorway is not null)
        {
            car.ScriptedInput = _motorway.Steer(car, _limitDetector?.speedLimit ?? HighwayGameController.MOTORWAY_LIMIT, World.Time.DeltaTime);
            Signal(hud, _motorway.Signal);
            return;
        }
        var driver = _driver!;
        UpdateBlinkers(hud, driver.Progress);
        driver.TargetKmh = SpeedFor(driver.Progress);
        driver.StopAt = NextHold(car, driver);
        // The traffic and the pedestrians: follow, queue, give way, and never stand on a crossing.
        _sense.Update(car, driver.Progress, driver.TargetKmh / 3.6f, driver.StopAt ?? driver.Length, _boxes);
        if (_sense.Hold is { } hold)
        {
            driver.StopAt = driver.StopAt is { } stop ? Math.Min(stop, hold) : hold;
        }
        if (driver.StopAt is { } standAt)
        {
            driver.StopAt = _sense.KeepOffCrossings(standAt, driver.Progress);
        }
        driver.TargetKmh = Math.Min(driver.TargetKmh, _sense.Cap * 3.6f);
        car.ScriptedInput = driver.Steer(car);
    }

    private bool Prepare(VehicleController car)
    {
        _hud = World.FindObjectOfType<UIController>();
        if (World.FindObjectOfType<HighwayRoute>() is { level: { IsFreeRide: false } motorway } && _hud is not null)
        {
            // The motorway is a drive of its own kind: lanes, gaps and overtaking rather than junctions.
            _car = car;
            _limitDetector = car.GetComponent<SpeedLimitDetector>();
            _motorway = new MotorwayDrive(motorway, World.FindObjectOfType<HighwayTrafficController>(), World.FindObjectsOfType<SpeedLimit>());
            // The demo holds the stalk through a lane change: on the loop's long bends the
            // self-cancelling one would drop a left blinker the moment it went on.
            if (car.GetComponent<BlinkerAutoTurnOff>() is { } cancel)
            {
                cancel.Enabled = false;
            }
            return true;
        }
        var route = World.FindObjectOfType<LevelRoute>();
        if (route is null || route.waypoints.Count < 2 || _hud is null)
        {
            EngineLog.Warning("", "demo drive: this level has no route to follow");
            return false;
        }
        _car = car;
        _limitDetector = car.GetComponent<SpeedLimitDetector>();
        var plain = new PathDriver(route.waypoints);
        CollectJunctions(route, plain);
        if (route.level is { } level)
        {
            ReadPieces(level, plain);
        }
        else
        {
            // A level built by hand has only its scene to say what stands on its roads.
            CollectStops(plain);
            CollectLimits(plain);
            CollectParkedCars(plain);
        }
        _driver = new PathDriver(OvertakingLine(plain));
        MeasureOnLine(plain, _driver);
        _boxes.Clear();
        foreach (var j in _junctions)
        {
            _boxes.Add((j.Entry, j.Exit));
        }
        // The traffic waits where the lights hold the car: its bumper behind the painted line.
        _sense.LineBack = MapData.StopLineGap + car.Tuning.BodySize.Z / 2f + BumperOutset + LineMargin;
        _sense.Prepare(World, _driver, car);
        _nextTurn = 0;
        _nextStop = 0;
        _nextOvertake = 0;
        _overtakeWait = null;
        _stoppedFor = 0f;
        return true;
    }

    /// <summary>
    /// The junctions, stops, signs, parked cars and turns were found along the plain route; the car
    /// drives the line that swings round the parked cars, whose distances drift from the plain
    /// ones with every swing and corner. Measured on the plain route, a junction's line came out
    /// metres short of where the car stood, which then counted as past it and went on red.
    /// </summary>
    private void MeasureOnLine(PathDriver plain, PathDriver line)
    {
        float On(float s) => line.Project(plain.PointAt(s), s - LineDrift, s + LineDrift);
        for (var i = 0; i < _junctions.Count; i++)
        {
            var j = _junctions[i];
            _junctions[i] = j with { Entry = On(j.Entry), Exit = On(j.Exit) };
        }
        for (var i = 0; i < _stops.Count; i++)
        {
            _stops[i] = On(_stops[i]);
        }
        for (var i = 0; i < _limits.Count; i++)
        {
            _limits[i] = (On(_limits[i].Along), _limits[i].Limit);
        }
        for (var i = 0; i < _overtakes.Count; i++)
        {
            _overtakes[i] = On(_overtakes[i]);
        }
        for (var i = 0; i < _turns.Count; i++)
        {
            _turns[i] = _turns[i] with { Along = On(_turns[i].Along) };
        }
    }

    private void CollectJunctions(LevelRoute route, PathDriver path)
    {
        _turns.Clear();
        _junctions.Clear();
        foreach (var step in route.steps)
        {
            var node = World.Find(MapData.IntersectionObjectName(step.intersection));
            if (node is null)
            {
                continue;
            }
            var along = path.Project(node.Transform.Position);
            if (step.turn != RouteTurn.FORWARD)
            {
                _turns.Add(new Turn(along, step.turn == RouteTurn.LEFT));
            }
            var trigger = node.GetComponent<BoxCollider>();
            var intersection = node.GetComponent<Intersection>();
            if (trigger is null || intersection is null)
            {
                continue;
            }
            // Where the route first enters the trigger, and through which gate.
            var entry = along;
            for (var s = along - 40f; s < along; s += 0.25f)
            {
                if (trigger.Bounds.Contains(path.PointAt(s) + new Vector3(0f, trigger.Bounds.Center.Y, 0f)))
                {
                    entry = s;
                    break;
                }
            }
            // And where it leaves it again.
            var exit = along;
            for (var s = along + 40f; s > along; s -= 0.25f)
            {
                if (trigger.Bounds.Contains(path.PointAt(s) + new Vector3(0f, trigger.Bounds.Center.Y, 0f)))
                {
                    exit = s;
                    break;
                }
            }
            var gate = IntersectionDetector.CalculateGateIndex(node.Transform, path.PointAt(entry));
            _junctions.Add(new Junction(entry, exit, gate, intersection, node.GetComponent<SemaphoreController>()));
        }
    }

    /// <summary>The stop lines, limits and parked cars of a level read from its file, placed along the route.</summary>
    private void ReadPieces(LevelData level, PathDriver path)
    {
        _stops.Clear();
        _limits.Clear();
        _overtakes.Clear();
        // What stands on the way from the start to the box, the map's own signs too; a piece
        // behind the start, past the box or on another road is never met.
        foreach (var stop in level.Stops.Concat(level.Map.Stops).Where(level.OnRoute))
        {
            // The zone's middle, half its depth back from the painted line.
            var back = Vector3.Transform(Vector3.UnitZ, MathUtil.FromEulerDegrees(0f, stop.Yaw, 0f)) * (StopPiece.ZoneDepth / 2f);
            _stops.Add(path.Project(stop.Position - back));
        }
        foreach (var limit in level.SpeedLimits.Concat(level.Map.Traffic.Signs).Where(level.OnRoute))
        {
            _limits.Add((path.Project(limit.Position), limit.Limit));
        }
        foreach (var parked in level.ParkedCars.Where(level.OnRoute))
        {
            _overtakes.Add(path.Project(parked.Position));
        }
        _stops.Sort();
        _limits.Sort((a, b) => a.Along.CompareTo(b.Along));
        _overtakes.Sort();
    }

    private void CollectStops(PathDriver path)
    {
        _stops.Clear();
        foreach (var zone in World.FindGameObjectsWithTag(StopDetector.TAG_STOP))
        {
            var center = zone.Transform.Position;
            var along = path.Project(center);
            if (Vector3.Distance(Flat(path.PointAt(along)), Flat(center)) > 3f)
            {
                continue;
            }
            // Only zones that face the way the route comes in.
            if (!StopDetector.IsFrontalEnter(zone.Transform, path.PointAt(along - 8f)))
            {
                continue;
            }
            _stops.Add(along);
        }
        _stops.Sort();
    }

    private void CollectLimits(PathDriver path)
    {
        _limits.Clear();
        foreach (var sign in World.FindObjectsOfType<SpeedLimit>())
        {
            var along = path.Project(sign.Transform.Position);
            if (Vector3.Distance(Flat(path.PointAt(along)), Flat(sign.Transform.Position)) < 8f)
            {
                _limits.Add((along, sign.speedLimit));
            }
        }
        _limits.Sort((a, b) => a.Along.CompareTo(b.Along));
    }

    private void CollectParkedCars(PathDriver path)
    {
        _overtakes.Clear();
        foreach (var parked in World.FindGameObjectsWithTag(ParkedCarBuilder.TAG))
        {
            if (parked.GetComponent<PathFollower>() is not null)
            {
                // Traffic shares the tag, but drives on.
                continue;
            }
            var along = path.Project(parked.Transform.Position);
            if (Vector3.Distance(Flat(path.PointAt(along)), Flat(parked.Transform.Position)) < 2.2f)
            {
                _overtakes.Add(along);
            }
        }
        _overtakes.Sort();
    }

    /// <summary>The route with a swing onto the other lane round every parked car standing on it.</summary>
    private List<Vector3> OvertakingLine(PathDriver path)
    {
        var points = new List<Vector3>();
        for (var s = 0f; s < path.Length; s += 1f)
        {
            points.Add(path.PointAt(s) + Left(path, s) * OvertakeShift(s));
        }
        points.Add(path.PointAt(path.Length));
        return points;
    }

    /// <summary>
    /// How far left of the lane the demo is at a point: it waits close behind a parked car (where
    /// the car ahead is plainly seen), pulls out from there, and is back 16 m past it.
    /// </summary>
    private float OvertakeShift(float s)
    {
        var shift = 0f;
        foreach (var at in _overtakes)
        {
            var t = s < at ? MathUtil.InverseLerp(at - PullOutFrom, at - 3f, s) : 1f - MathUtil.InverseLerp(at + 6f, at + 16f, s);
            // Smooth in and out.
            shift = Math.Max(shift, t * t * (3f - 2f * t) * OvertakeOffset);
        }
        return shift;
    }

    private static Vector3 Left(PathDriver path, float s)
    {
        var d = path.PointAt(s + 1f) - path.PointAt(s - 1f);
        if (d.LengthSquared() < 1e-6f)
        {
            return Vector3.Zero;
        }
        d = Vector3.Normalize(d);
        // +X is right of +Z: left of a heading is (-z, 0, x) turned the other way.
        return new Vector3(-d.Z, 0f, d.X);
    }

    /// <summary>
    /// The speed to aim for, km/h: a little under the limit in force, and under every lower limit
    /// ahead by as much as gentle braking still sheds before its sign.
    /// </summary>
    private float SpeedFor(float progress)
    {
        var target = CruiseFor(_limitDetector?.speedLimit ?? 30f);
        foreach (var (along, sign) in _limits)
        {
            var ahead = along - progress - SignMargin;
            if (along <= progress || CruiseFor(sign) >= target)
            {
                continue;
            }
            var atSign = CruiseFor(sign) / 3.6f;
            var now = MathF.Sqrt(atSign * atSign + 2f * LimitBraking * Math.Max(0f, ahead)) * 3.6f;
            target = Math.Min(target, now);
        }
        return target;
    }

    /// <summary>Where to hold next: a stop line not yet stopped at, or a red light ahead.</summary>
    private float? NextHold(VehicleController car, PathDriver driver)
    {
        var progress = driver.Progress;
        float? hold = null;
        while (_nextStop < _stops.Count)
        {
            var at = _stops[_nextStop];
            if (progress > at + 1f)
            {
                _nextStop++;
                continue;
            }
            if (progress > at - 1.2f && car.speedKmh < StandingKmh)
            {
                _stoppedFor += World.Time.DeltaTime;
                if (_stoppedFor >= StopPause)
                {
                    _nextStop++;
                    _stoppedFor = 0f;
                    continue;
                }
            }
            hold = at;
            break;
        }
        // A parked car ahead: close up behind it and look before pulling out.
        if (_nextOvertake < _overtakes.Count)
        {
            // Where it waits is off any zebra crossing, as every place it stands; chosen once, as it comes.
            var waitAt = _overtakeWait ??= _sense.KeepOffCrossings(_overtakes[_nextOvertake] - WaitBehind, progress);
            // Out into the other lane only once nothing comes the other way.
            if (progress > waitAt - 1f && car.speedKmh < StandingKmh && _sense.OvertakeClear(car, progress))
            {
                _nextOvertake++;
                _overtakeWait = null;
            }
            else if (progress < waitAt + 1f)
            {
                hold = hold is null ? waitAt : Math.Min(hold.Value, waitAt);
            }
        }
        var nose = car.Tuning.BodySize.Z / 2f + BumperOutset;
        for (var i = 0; i < _junctions.Count; i++)
        {
            var j = _junctions[i];
            if (j.Entry < progress - 0.5f || j.Entry > progress + 60f)
            {
                continue;
            }
            // Where the car's middle stands so that its bumper waits behind the painted line.
            var line = j.Entry - MapData.StopLineGap - nose - LineMargin;
            if (!MayEnter(car, driver, ref j, line, nose))
            {
                hold = hold is null ? line : Math.Min(hold.Value, line);
            }
            _junctions[i] = j;
            break;
        }
        return hold;
    }

    /// <summary>
    /// Whether to drive on into a junction. Without lights: when it may be crossed. With lights:
    /// when the car's front will be inside well before the flags change sides, at the speed it
    /// has; once it could no longer stop behind the line, it goes on with what it decided.
    /// </summary>
    private static bool MayEnter(VehicleController car, PathDriver driver, ref Junction j, float line, float nose)
    {
        var open = j.Intersection.MayCross(j.Gate);
        if (j.Lights is null)
        {
            return open;
        }
        if (j.Going)
        {
            // Decided because it could not stop; if the traffic made it stop behind the line after
            // all, the light is its to wait for again.
            if (car.speedKmh > StandingKmh || driver.Progress + nose > j.Entry)
            {
                return true;
            }
            j.Going = false;
        }
        if (!open)
        {
            return false;
        }
        var speed = Math.Max(MathF.Abs(car.ForwardSpeed), 1f);
        var toTrigger = Math.Max(0f, j.Entry - nose - driver.Progress);
        // Across and clear before the other pair may go, for their traffic starts at once: from the
        // speed it has, pulling away gently.
        var across = toTrigger + j.Exit - j.Entry + 2f * nose + ClearBeyond;
        var current = MathF.Abs(car.ForwardSpeed);
        var clearing = (-current + MathF.Sqrt(current * current + 2f * PullAway * across)) / PullAway;
        if (clearing + LightMargin < j.Lights.SecondsUntilSwitch())
        {
            return true;
        }
        // Too late for this phase: stop behind the line, braking firmly if need be, and go on
        // only when even a firm stop would end past it, rather than braking into the junction
        // on red.
        var room = line - driver.Progress;
        var stopping = speed * speed / (2f * FirmStopFactor * driver.Deceleration);
        if (room < stopping)
        {
            j.Going = true;
            return true;
        }
        return false;
    }

    /// <summary>
    /// The blinker the examiner wants now: a turn's from well before its junction until straightened
    /// up after it; otherwise the left one while closing up to and pulling out round a parked car.
    /// A turn comes first, so a car parked just after a junction never shows the wrong blinker in it.
    /// </summary>
    private void UpdateBlinkers(UIController hud, float progress)
    {
        while (_nextTurn < _turns.Count && progress > _turns[_nextTurn].Along + 12f)
        {
            _nextTurn++;
        }
        bool? left = null;
        if (_nextTurn < _turns.Count && progress > _turns[_nextTurn].Along - BlinkerLead)
        {
            left = _turns[_nextTurn].Left;
        }
        else
        {
            foreach (var at in _overtakes)
            {
                if (progress > at - 30f && progress < at)
                {
                    left = true;
                }
            }
        }
        // What clicks on the HUD's toggles do.
        if (hud.leftBlinker is { } l && l.IsOn != (left == true))
        {
            l.IsOn = left == true;
        }
        if (hud.rightBlinker is { } r && r.IsOn != (left == false))
        {
            r.IsOn = left == false;
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>The blinker the motorway drive wants, set on the HUD's toggles as a click would.</summary>
    private static void Signal(UIController hud, IndicatorState wanted)
    {
        var left = wanted == IndicatorState.Left;
        var right = wanted == IndicatorState.Right;
        if (hud.leftBlinker is { } l && l.IsOn != left)
        {
            l.IsOn = left;
        }
        if (hud.rightBlinker is { } r && r.IsOn != right)
        {
            r.IsOn = right;
        }
    }

    private readonly record struct Turn(float Along, bool Left);

    private record struct Junction(float Entry, float Exit, Intersection.Gate Gate, Intersection Intersection, SemaphoreController? Lights)
    {
        /// <summary>Decided to go through on this approach's phase, whatever the light does next.</summary>
        public bool Going { get; set; }
    }
}
