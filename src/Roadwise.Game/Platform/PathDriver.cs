using System.Numerics;
using Roadwise.Engine;

namespace Roadwise.Game.Platform;

/// <summary>
/// Drives a car along a polyline through the same inputs a player uses: pure-pursuit steering,
/// throttle and brake towards a target speed that drops for bends and for a stop point ahead.
/// Tests and the instructor's demo drive build on it; it never moves the car itself.
/// </summary>
public sealed class PathDriver
{
    private readonly List<Vector3> _points = new();
    private readonly List<float> _distance = new();

    /// <summary>Cruising speed, km/h.</summary>
    public float TargetKmh { get; set; } = 30f;

    /// <summary>Sideways grip the driver allows itself in bends, m/s².</summary>
    public float CornerAcceleration { get; set; } = 2.5f;

    /// <summary>Deceleration the driver plans with when stopping, m/s².</summary>
    public float Deceleration { get; set; } = 2.5f;

    /// <summary>Distance along the path to stop at; null drives on.</summary>
    public float? StopAt { get; set; }

    /// <summary>How far along the path the car is now (metres from the first point).</summary>
    public float Progress { get; private set; }

    public float Length => _distance.Count == 0 ? 0f : _distance[^1];

    public IReadOnlyList<Vector3> Points => _points;

    public PathDriver(IEnumerable<Vector3> points)
    {
        foreach (var p in points)
        {
            var flat = new Vector3(p.X, 0f, p.Z);
            if (_points.Count > 0 && Vector3.Distance(_points[^1], flat) < 0.01f)
            {
                continue;
            }
            _distance.Add(_points.Count == 0 ? 0f : _distance[^1] + Vector3.Distance(_points[^1], flat));
            _points.Add(flat);
        }
        if (_points.Count < 2)
        {
            throw new ArgumentException("a path needs at least two distinct points", nameof(points));
        }
    }

    /// <summary>The point at a distance along the path (clamped to its ends).</summary>
    public Vector3 PointAt(float s)
    {
        if (s <= 0f)
        {
            return _points[0];
        }
        if (s >= _distance[^1])
        {
            return _points[^1];
        }
        // The first point at or past s: the segment ends there.
        var i = _distance.BinarySearch(s);
        if (i < 0)
        {
            i = ~i;
        }
        i = Math.Max(i, 1);
        var t = (s - _distance[i - 1]) / (_distance[i] - _distance[i - 1]);
        return Vector3.Lerp(_points[i - 1], _points[i], t);
    }

    /// <summary>Distance along the path of the point nearest to a position.</summary>
    public float Project(Vector3 position) => Project(position, 0f, float.MaxValue);

    /// <summary>
    /// As <see cref="Project(Vector3)"/>, looking only at the stretch between two distances: where a
    /// route comes back along a road it drove before, the car is on the stretch it is driving now.
    /// </summary>
    public float Project(Vector3 position, float from, float to)
    {
        var p = new Vector3(position.X, 0f, position.Z);
        var best = float.MaxValue;
        var bestS = 0f;
        var first = Math.Max(1, _distance.BinarySearch(Math.Max(0f, from)) is var f && f < 0 ? ~f : f);
        for (var i = first; i < _points.Count && _distance[i - 1] <= to; i++)
        {
            var a = _points[i - 1];
            var ab = _points[i] - a;
            var t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            var d = Vector3.DistanceSquared(p, a + ab * t);
            if (d < best)
            {
                best = d;
                bestS = _distance[i - 1] + t * (_distance[i] - _distance[i - 1]);
            }
        }
        return bestS;
    }

    /// <summary>The inputs for this frame.</summary>
    public DriverInput Steer(VehicleController car)
    {
        var t = car.Transform;
        var position = t.Position;
        // Never jump back along the path, nor ahead onto a later pass over the same road.
        var s = Project(position, Progress - 10f, Progress + 30f);
        Progress = Math.Max(Progress, Math.Min(s, Progress + 20f));
        if (s < Progress - 5f)
        {
            Progress = s;
        }
        var speed = MathF.Abs(car.ForwardSpeed);
        var lookahead = Math.Clamp(2.5f + 0.45f * speed, 3.5f, 14f);
        var target = PointAt(Progress + lookahead);
        var input = new DriverInput { SteerIsAbsolute = true, Steer = SteerTowards(car, target) };

        var desired = TargetKmh / 3.6f;
        desired = Math.Min(desired, CornerSpeed(Progress));
        var stopAt = StopAt ?? Length;
        var toStop = stopAt - Progress;
        desired = Math.Min(desired, MathF.Sqrt(2f * Deceleration * Math.Max(0f, toStop - 0.3f)));
        Pedals(ref input, desired, speed, stop: toStop < 0.4f || (StopAt is null && Progress >= Length - 0.5f));
        return input;
    }

    /// <summary>
    /// The steering input that points the car at <paramref name="target"/> by pure pursuit
    /// (the front wheels on the arc through the target), or hard round to a target behind.
    /// </summary>
    public static float SteerTowards(VehicleController car, Vector3 target)
    {
        var position = car.Transform.Position;
        var toTarget = target - new Vector3(position.X, 0f, position.Z);
        if (toTarget.LengthSquared() <= 1e-4f)
        {
            return 0f;
        }
        var forward = car.Transform.Forward;
        var heading = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z));
        var dir = Vector3.Normalize(toTarget);
        var sinAlpha = Vector3.Cross(heading, dir).Y;
        if (Vector3.Dot(heading, dir) < 0f)
        {
            // Target behind: turn hard towards it.
            return sinAlpha >= 0f ? 1f : -1f;
        }
        var wheelAngle = MathF.Atan(2f * car.Tuning.Wheelbase * sinAlpha / toTarget.Length()) * MathUtil.Rad2Deg;
        return Math.Clamp(wheelAngle / Math.Max(1f, car.MaxSteerAngleAt(car.speedKmh)), -1f, 1f);
    }

    /// <summary>
    /// Throttle or brake towards <paramref name="desired"/> m/s from <paramref name="speed"/>; with
    /// <paramref name="stop"/>, brake to a stop and then hold it on the handbrake (holding the pedal
    /// at a standstill would select reverse in an automatic).
    /// </summary>
    public static void Pedals(ref DriverInput input, float desired, float speed, bool stop)
    {
        if (stop)
        {
            if (speed < 0.15f)
            {
                input.Handbrake = true;
            }
            else
            {
                input.Brake = 1f;
            }
            return;
        }
        var error = desired - speed;
        if (error > 0f)
        {
            input.Throttle = Math.Clamp(error * 0.35f + 0.15f, 0f, 1f);
        }
        else if (error < -0.3f)
        {
            input.Brake = Math.Clamp(-error * 0.3f, 0f, 1f);
        }
    }

    /// <summary>The slowest bend speed over the next stretch, from the sharpest turn in it.</summary>
    private float CornerSpeed(float s)
    {
        var slowest = float.MaxValue;
        for (var ahead = 0f; ahead <= 30f; ahead += 3f)
        {
            var a = PointAt(s + ahead);
            var b = PointAt(s + ahead + 4f);
            var c = PointAt(s + ahead + 8f);
            var ab = b - a;
            var bc = c - b;
            if (ab.LengthSquared() < 1e-4f || bc.LengthSquared() < 1e-4f)
            {
                continue;
            }
            var turn = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(ab), Vector3.Normalize(bc)), -1f, 1f));
            if (turn < 0.02f)
            {
                continue;
            }
            // Radius from the turn over 4 m, then the speed that keeps the sideways grip.
            var radius = 4f / turn;
            var v = MathF.Sqrt(CornerAcceleration * radius);
            // Brake for the bend from where we are.
            var reachable = MathF.Sqrt(v * v + 2f * Deceleration * ahead);
            slowest = Math.Min(slowest, reachable);
        }
        return slowest;
    }
}
