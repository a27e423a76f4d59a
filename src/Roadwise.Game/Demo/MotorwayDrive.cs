using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Content;
using Roadwise.Game.Platform;
using Roadwise.Game.Rules;
using Roadwise.Game.Traffic;

namespace Roadwise.Game.Demo;

/// <summary>
/// The demo's drive on the motorway, in the loop's own measure (metres along it, metres right of
/// its centre line): out of the bay or down the slip road, onto the acceleration lane and into the
/// right lane once it is free beside and behind; a safe gap behind whatever is ahead; past slower
/// traffic on the left lane with the left blinker when that lane is free behind and beside, and
/// back with the right blinker once clear; the limit kept, slowing before a lower one; off at the
/// rest area's exit and into the level's bay (in free ride round the loop for as long as it
/// runs). It only says what a driver's hands and the blinker stalk do; the car and the HUD do the rest.
/// </summary>
public sealed class MotorwayDrive
{
    /// <summary>How far under the limit the drive keeps, km/h.</summary>
    public const float UnderLimit = DemoDriver.UnderLimit;

    /// <summary>Seconds of gap kept to the vehicle ahead, and the least gap at a crawl, metres.</summary>
    public const float GapSeconds = 2f;

    public const float MinGap = 10f;

    /// <summary>Seconds the blinker shows before the car starts to move over.</summary>
    public const float SignalLead = 2f;

    /// <summary>No overtaking starts within this many metres of the exit.</summary>
    public const float NoOvertakeBeforeExit = 900f;

    /// <summary>Comfortable braking for a lower limit ahead, and for the bay, m/s².</summary>
    public const float PlannedDeceleration = 1.3f;

    // Metres out of a bay onto the rest area's road: clear of a car parked in the next bay.
    private const float PullOut = 7f;

    // m/s into the bay.
    private const float BaySpeed = 2.5f;

    // Metres before the bay's middle where the car starts to pull into it.
    private const float BayEntry = 10f;

    // Half the length of the longest traffic vehicle, for gaps measured centre to centre.
    private const float TrafficHalfLength = 6f;

    private const float LaneHalf = 2.1f;

    private readonly HighwayLevelData _level;
    private readonly HighwayMapData _map;
    private readonly LoopLine _line;
    private readonly HighwayTrafficController? _traffic;
    private readonly (float At, float Lateral, int Limit)[] _signs;
    private readonly float _join;
    private readonly float _exit;
    private readonly float _leave;
    private readonly float _bay;
    private readonly float _slipEnd;
    private readonly float[] _lanes;

    private float _s;
    private Phase _phase;
    private int _lane;
    private Move _move;
    private float _signalSince = -1f;
    private IndicatorState _signal;
    private float _time;

    public MotorwayDrive(HighwayLevelData level, HighwayTrafficController? traffic, IEnumerable<SpeedLimit> signs)
    {
        _level = level;
        _map = level.Map;
        _line = _map.Line;
        _traffic = traffic;
        _lanes = [_map.LaneCentre(0), _map.LaneCentre(1)];
        var start = level.StartAlong;
        _s = start;
        _join = start + _map.Ahead(start, level.JoinAt);
        // A free ride has no end: it goes round and round, past the exit every lap.
        _exit = level.IsFreeRide ? float.PositiveInfinity : start + _map.Ahead(start, _map.RestArea.Exit);
        _leave = _exit + (_map.RestArea.Leave - _map.RestArea.Exit);
        _bay = _exit + (_map.RestArea.BayAt(level.FinishBay) - _map.RestArea.Exit);
        _slipEnd = _join + ((level.StartJunction?.End ?? _map.RestArea.End) - level.JoinAt);
        _phase = Phase.START_ROAD;
        var list = new List<(float, float, int)>();
        foreach (var sign in signs)
        {
            var (along, lateral) = _line.Project(sign.Transform.Position);
            list.Add((start + _map.Ahead(start, along), lateral, sign.speedLimit));
        }
        list.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        _signs = list.ToArray();
    }

    private enum Phase
    {
        START_ROAD = 0,
        SLIP_LANE = 1,
        MOTORWAY = 2,
        EXIT = 3,
    }

    /// <summary>Metres along the loop the car has come, counted on from its start, laps and all.</summary>
    public float Along => _s;

    /// <summary>The blinker the drive wants on now.</summary>
    public IndicatorState Signal => _signal;

    /// <summary>Which lane of the motorway it keeps to (0 right, 1 left).</summary>
    public int Lane => _lane;

    /// <summary>The inputs for this frame; <paramref name="limitKmh"/> is the limit the car's own sign shows.</summary>
    public DriverInput Steer(VehicleController car, float limitKmh, float dt)
    {
        _time += dt;
        var position = car.Transform.Position;
        var (along, _) = _line.ProjectNear(position, _s, 40f);
        // Forward only: a car that drifts back a little is not taken further back than it was.
        _s = Math.Max(_s - 2f, along);
        var speed = MathF.Abs(car.ForwardSpeed);
        Decide(speed, DemoDriver.CruiseFor(LimitHere(limitKmh)) / 3.6f);

        // Further ahead at speed: a lane change is a long, gentle line at 100 km/h.
        var lookahead = Math.Clamp(4f + 0.5f * speed, 5f, 22f);
        var input = new DriverInput { SteerIsAbsolute = true, Steer = PathDriver.SteerTowards(car, PathPoint(_s + lookahead)) };
        PathDriver.Pedals(ref input, TargetSpeed(limitKmh, speed), speed, stop: _phase == Phase.EXIT && _bay - _s < 0.4f);
        return input;
    }

    /// <summary>Where the drive means to be at <paramref name="s"/>: metres right of the centre line.</summary>
    public float LateralAt(float s)
    {
        var rest = _map.RestArea;
        if (s < _join)
        {
            if (_level.StartJunction is { } junction)
            {
                return junction.CentreAt(_line.Wrap(s));
            }
            // Out of the bay onto the rest area's road, then its slip road.
            var road = rest.CentreAt(_line.Wrap(s));
            var pull = HighwayMapData.Ease((s - _level.StartAlong - 1f) / PullOut);
            return rest.BayLateral + (road - rest.BayLateral) * pull;
        }
        if (_move.Active && s < _move.To)
        {
            return s <= _move.From ? _move.FromLateral : _move.FromLateral + (_move.ToLateral - _move.FromLateral) * HighwayMapData.Ease((s - _move.From) / (_move.To - _move.From));
        }
        if (_phase is Phase.START_ROAD or Phase.SLIP_LANE)
        {
            return _map.SlipLaneCentre;
        }
        if (_phase == Phase.EXIT && s >= _exit)
        {
            if (s < _leave)
            {
                var into = HighwayMapData.Ease((s - _exit) / 60f);
                return _lanes[0] + (_map.SlipLaneCentre - _lanes[0]) * into;
            }
            var onRamp = rest.CentreAt(_line.Wrap(s));
            // Into the bay once past the car parked in the one before it.
            if (s < _bay - BayEntry)
            {
                return onRamp;
            }
            return onRamp + (rest.BayLateral - onRamp) * HighwayMapData.Ease((s - (_bay - BayEntry)) / (BayEntry - 2.5f));
        }
        return _lanes[_lane];
    }

    private Vector3 PathPoint(float s) => _line.OffsetAt(s, LateralAt(s));

    /// <summary>The drive's choices for this frame: joining, overtaking, moving back, the exit; and the blinker for each.</summary>
    private void Decide(float speed, float cruise)
    {
        if (_move.Active && _s >= _move.To)
        {
            _move = default;
            _signal = IndicatorState.Off;
        }
        switch (_phase)
        {
            case Phase.START_ROAD:
                if (_level.StartBay is not null && _s < _level.StartAlong + 20f)
                {
                    _signal = IndicatorState.Left;
                }
                else if (_signal == IndicatorState.Left && _s >= _level.StartAlong + 20f && _s < _join - 30f)
                {
                    _signal = IndicatorState.Off;
                }
                if (_s >= _join)
                {
                    _phase = Phase.SLIP_LANE;
                }
                break;
            case Phase.SLIP_LANE:
                // Onto the right lane once up to speed and it is free beside and behind.
                var ready = _s > _join + 20f && (speed > 17f || _s > _join + 120f);
                if (ready && LaneFree(_lanes[0], 25f, 25f, speed))
                {
                    if (Signalled(IndicatorState.Left))
                    {
                        Start(_map.SlipLaneCentre, _lanes[0], Math.Max(60f, 3f * speed));
                        _phase = Phase.MOTORWAY;
                        _lane = 0;
                    }
                }
                break;
            case Phase.MOTORWAY:
                Motorway(speed, cruise);
                break;
            case Phase.EXIT:
                if (_s > _leave + 20f && _signal != IndicatorState.Off)
                {
                    _signal = IndicatorState.Off;
                }
                break;
        }
    }

    private void Motorway(float speed, float cruise)
    {
        if (_move.Active)
        {
            // Keep the blinker on through the move: a self-cancelling stalk drops it on the loop's bends.
            return;
        }
        var toExit = _exit - _s;
        if (_lane == 0)
        {
            if (toExit < 160f)
            {
                if (Signalled(IndicatorState.Right) && toExit < 5f)
                {
                    _phase = Phase.EXIT;
                }
                return;
            }
            // Out to pass what is slower ahead once it is near: within eight seconds at what the car would gain on it.
            var (gap, leadSpeed) = Lead(_lanes[0]);
            var closing = cruise - leadSpeed;
            var slowAhead = closing > 1.5f && gap < Math.Min(100f, 15f + 8f * closing);
            ChangeLane(slowAhead && toExit > NoOvertakeBeforeExit && LaneFree(_lanes[1], 40f, 60f, speed), IndicatorState.Left, 1, speed);
            return;
        }
        // On the left lane: back to the right once clear of what was passed, unless more slow traffic is just ahead.
        var (next, nextSpeed) = Lead(_lanes[0]);
        var moreToPass = nextSpeed < cruise - 1.5f && next < Math.Min(100f, 15f + 8f * (cruise - nextSpeed)) && toExit > NoOvertakeBeforeExit;
        // Near the exit, in behind whatever is just ahead on the right lane rather than past it.
        var room = toExit < NoOvertakeBeforeExit ? 12f : 45f;
        ChangeLane(!moreToPass && LaneFree(_lanes[0], 14f + 0.4f * speed, room, speed), IndicatorState.Right, 0, speed);
    }

    /// <summary>
    /// Over to lane <paramref name="to"/> once its blinker has shown long enough, while the way is
    /// <paramref name="clear"/>; the blinker off again if the way closes before the car moves.
    /// </summary>
    private void ChangeLane(bool clear, IndicatorState side, int to, float speed)
    {
        if (!clear)
        {
            if (_signal == side)
            {
                _signal = IndicatorState.Off;
                _signalSince = -1f;
            }
            return;
        }
        if (Signalled(side))
        {
            Start(_lanes[_lane], _lanes[to], Math.Max(70f, 3.5f * speed));
            _lane = to;
        }
    }

    /// <summary>Shows the blinker; true once it has shown long enough to move.</summary>
    private bool Signalled(IndicatorState side)
    {
        if (_signal != side)
        {
            _signal = side;
            _signalSince = _time;
        }
        return _time - _signalSince >= SignalLead;
    }

    private void Start(float from, float to, float length)
    {
        _move = new Move(true, _s, _s + length, from, to);
    }

    /// <summary>
    /// The speed to aim for: a little under the limit (and under any lower limit coming up, in time
    /// to get there), round the bends, a safe gap behind the vehicle ahead, never past a slower one
    /// on the left lane, and to a stop in the bay.
    /// </summary>
    private float TargetSpeed(float limitKmh, float speed)
    {
        var limit = LimitHere(limitKmh);
        var desired = DemoDriver.CruiseFor(limit) / 3.6f;
        for (var i = 0; i < _signs.Length; i++)
        {
            var (at, lateral, sign) = _signs[i];
            var d = at - _s;
            if (d < 0f || d > 600f || sign >= limit || MathF.Abs(lateral - LateralAt(at)) > 6f)
            {
                continue;
            }
            var there = DemoDriver.CruiseFor(sign) / 3.6f;
            desired = Math.Min(desired, MathF.Sqrt(there * there + 2f * PlannedDeceleration * Math.Max(0f, d - 20f)));
        }
        desired = Math.Min(desired, CornerSpeed());
        if (_phase == Phase.SLIP_LANE)
        {
            // Not on yet: wait at the acceleration lane's end rather than run out of it.
            desired = Math.Min(desired, MathF.Sqrt(2f * 3f * Math.Max(0f, _slipEnd + 50f - _s)));
        }
        if (_lane == 1 && !_move.Active && _exit - _s < NoOvertakeBeforeExit)
        {
            // Still on the left lane near the exit: drop back behind what is beside on the right lane.
            var (beside, besideSpeed) = Lead(_lanes[0], -35f);
            if (beside < 30f)
            {
                desired = Math.Min(desired, Math.Max(8f, besideSpeed - 3f));
            }
        }
        if (_phase == Phase.EXIT || _bay - _s < 400f)
        {
            desired = Math.Min(desired, MathF.Sqrt(2f * PlannedDeceleration * Math.Max(0f, _bay - _s - 0.3f)));
            if (_bay - _s < BayEntry + 12f)
            {
                // Into the bay at walking pace.
                desired = Math.Min(desired, BaySpeed);
            }
        }
        var (gap, leadSpeed) = Lead(LateralAt(_s));
        var wanted = MinGap + GapSeconds * speed;
        if (gap < wanted + 40f)
        {
            desired = Math.Min(desired, Math.Max(0f, leadSpeed + (gap - wanted) * 0.35f));
        }
        // No passing on the right: a slower vehicle just ahead on the left lane sets the pace.
        if (_lane == 0 && _phase == Phase.MOTORWAY)
        {
            var (left, leftSpeed) = Lead(_lanes[1], -4f);
            if (left < 60f && leftSpeed < desired)
            {
                desired = Math.Max(leftSpeed, Math.Min(desired, leftSpeed + (left - 20f) * 0.1f));
            }
        }
        return desired;
    }

    /// <summary>The limit that holds where the car is: the car's own sign, and the rest area's limits on its roads.</summary>
    private float LimitHere(float limitKmh)
    {
        var rest = _map.RestArea;
        var s = _line.Wrap(_s);
        if (_phase == Phase.START_ROAD && _level.StartBay is not null && _map.IsBetween(s, rest.From, rest.To))
        {
            return Math.Min(limitKmh, HighwayRestArea.RoadLimit);
        }
        return limitKmh;
    }

    /// <summary>The slowest speed the bends of the next stretch allow, from where the car is.</summary>
    private float CornerSpeed()
    {
        var slowest = float.MaxValue;
        for (var ahead = 0f; ahead <= 60f; ahead += 4f)
        {
            var a = PathPoint(_s + ahead);
            var b = PathPoint(_s + ahead + 5f);
            var c = PathPoint(_s + ahead + 10f);
            var ab = b - a;
            var bc = c - b;
            if (ab.LengthSquared() < 1e-4f || bc.LengthSquared() < 1e-4f)
            {
                continue;
            }
            var turn = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(ab), Vector3.Normalize(bc)), -1f, 1f));
            if (turn < 0.002f)
            {
                continue;
            }
            var radius = 5f / turn;
            var v = MathF.Sqrt(2.5f * radius);
            slowest = Math.Min(slowest, MathF.Sqrt(v * v + 2f * 2.5f * ahead));
        }
        return slowest;
    }

    /// <summary>
    /// The nearest traffic vehicle ahead on the lane at <paramref name="lateral"/> (from
    /// <paramref name="from"/> metres on): the free gap to it, bumper to bumper, and its speed.
    /// </summary>
    private (float Gap, float Speed) Lead(float lateral, float from = 0f)
    {
        var gap = float.MaxValue;
        var leadSpeed = float.MaxValue;
        for (var i = 0; i < VehicleCount; i++)
        {
            if (!OnLane(i, lateral, LaneHalf, out var ahead, out var speed) || ahead < from || ahead > 250f)
            {
                continue;
            }
            var free = ahead - TrafficHalfLength - 2.5f;
            if (free < gap)
            {
                gap = free;
                leadSpeed = speed;
            }
        }
        return (gap, leadSpeed);
    }

    /// <summary>
    /// Whether the lane at <paramref name="lateral"/> is free to move into: nothing on it within
    /// <paramref name="ahead"/> metres on, nor within <paramref name="behind"/> metres back, and
    /// further back for whatever comes up faster (four seconds of its closing speed more).
    /// </summary>
    private bool LaneFree(float lateral, float behind, float ahead, float speed)
    {
        for (var i = 0; i < VehicleCount; i++)
        {
            if (OnLane(i, lateral, LaneHalf + 0.5f, out var d, out var theirs) && d > -(behind + Math.Max(0f, theirs - speed) * 4f) && d < ahead)
            {
                return false;
            }
        }
        return true;
    }

    private int VehicleCount => _traffic?.activeVehicles.Count ?? 0;

    /// <summary>Whether traffic vehicle <paramref name="i"/> is on this carriageway's lane at <paramref name="lateral"/>: how far ahead of the car it is, and its speed.</summary>
    private bool OnLane(int i, float lateral, float within, out float ahead, out float speed)
    {
        var v = _traffic!.activeVehicles[i];
        ahead = 0f;
        speed = 0f;
        if (v.pathIndex > 1)
        {
            return false;
        }
        var (along, off) = _line.ProjectNear(v.Transform.Position, _s, 260f);
        ahead = along - _s;
        speed = v.GetSpeed();
        return MathF.Abs(off - lateral) <= within;
    }

    private readonly record struct Move(bool Active, float From, float To, float FromLateral, float ToLateral);
}
