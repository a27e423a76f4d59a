using Roadwise.Engine;

namespace Roadwise.Game.Traffic;

/// <summary>
/// Watches a scene's traffic for vehicles that stand still for long without a reason a driver
/// would see: no red light held them and nothing was in their sensor, yet they did not move. Such
/// a vehicle is stuck for good; a jam of them is a gridlock. Also counts those that stood long for
/// any reason but a red light (behind a standing car, for one), and the longest stand of each kind.
/// </summary>
public sealed class StandingWatch
{
    private readonly List<TrafficVehicleController> _vehicles = new();
    private double[] _unexplained = [];
    private double[] _standing = [];
    private bool[] _stuck = [];
    private bool[] _long = [];

    public StandingWatch(IEnumerable<TrafficVehicleController> vehicles, float limit)
    {
        ArgumentNullException.ThrowIfNull(vehicles);
        _vehicles.AddRange(vehicles);
        Limit = limit;
        _unexplained = new double[_vehicles.Count];
        _standing = new double[_vehicles.Count];
        _stuck = new bool[_vehicles.Count];
        _long = new bool[_vehicles.Count];
    }

    /// <summary>Seconds of standing that count.</summary>
    public float Limit { get; }

    public int Vehicles => _vehicles.Count;

    /// <summary>Vehicles that stood longer than the limit with no red light and nothing in their sensor.</summary>
    public int Stuck => _stuck.Count(s => s);

    /// <summary>Vehicles that stood longer than the limit, whatever held them but a red light.</summary>
    public int StoodLong => _long.Count(s => s);

    public double LongestUnexplained { get; private set; }

    public double LongestStand { get; private set; }

    /// <summary>Call once a frame, after the world's step.</summary>
    public void Frame(float deltaTime)
    {
        for (var i = 0; i < _vehicles.Count; i++)
        {
            var v = _vehicles[i];
            var follower = v.pathFollower;
            var standing = v.Enabled && follower is { isStarted: true } && (!follower.IsMoving() || follower.speed <= 0f);
            if (!standing || v.semaphoreRed)
            {
                _standing[i] = 0;
                _unexplained[i] = 0;
                continue;
            }
            _standing[i] += deltaTime;
            var seen = v.radar is { } r && (r.frontVehicleSpeed >= 0f || r.pedestrianDetected);
            _unexplained[i] = seen ? 0 : _unexplained[i] + deltaTime;
            LongestStand = Math.Max(LongestStand, _standing[i]);
            LongestUnexplained = Math.Max(LongestUnexplained, _unexplained[i]);
            _long[i] |= _standing[i] > Limit;
            _stuck[i] |= _unexplained[i] > Limit;
        }
    }
}
