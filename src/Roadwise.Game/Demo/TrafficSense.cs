using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Platform;
using Roadwise.Game.Rules;
using Roadwise.Game.Traffic;

namespace Roadwise.Game.Demo;

/// <summary>
/// What the demo driver sees of the traffic and the pedestrians, and what it makes of it: the
/// vehicle to follow (two seconds behind, never closer than five metres), where to stand behind a
/// queue, where to wait for a pedestrian on or stepping onto its lane, whether a junction is clear
/// of every vehicle that could reach its way through before it is across, and whether the other
/// lane is free of oncoming traffic for an overtaking. It never stands on a zebra crossing and
/// never stops inside a junction: it waits before either until there is room beyond.
/// It reads positions, headings, speeds and the paths the others follow, as a driver reads the road.
/// </summary>
public sealed class TrafficSense
{
    /// <summary>Time gap kept to the vehicle ahead, seconds.</summary>
    public const float TimeGap = 2f;

    /// <summary>Least room to the vehicle ahead, bumper to bumper, metres.</summary>
    public const float MinGap = 5f;

    /// <summary>Room left to a standing vehicle ahead, bumper to bumper.</summary>
    public const float StandGap = 6f;

    /// <summary>A vehicle whose middle is this close to the route's line is in the lane, metres.</summary>
    public const float LaneHalf = 1.7f;

    /// <summary>How far either side of the route's line a pedestrian is in the car's way, metres.</summary>
    public const float PedestrianReach = 2.2f;

    /// <summary>Room kept between the nose and a pedestrian's way, metres.</summary>
    public const float PedestrianMargin = 2.5f;

    /// <summary>Room kept off a crossing's stripes, either side, metres.</summary>
    public const float CrossingMargin = 1.5f;

    /// <summary>Room kept between the car's side and another vehicle's in a junction, metres.</summary>
    public const float SideClearance = 0.7f;


    /// <summary>How far ahead along the route the sense looks, metres.</summary>
    public const float LookAhead = 90f;

    /// <summary>How far ahead an overtaking needs the other lane free of oncoming traffic, metres.</summary>
    public const float OvertakeReach = 45f;

    /// <summary>How hard the car can stop when it must, m/s², and how gently it pulls away, m/s².</summary>
    private const float HardBraking = 6f;

    private const float PullAway = 1.5f;

    private const float SampleTime = 0.25f;
    private const int Samples = 48;

    private readonly List<TrafficVehicleController> _vehicles = new();
    private readonly List<PedestrianController> _pedestrians = new();
    private readonly List<(float Along, float Half)> _crossings = new();
    private readonly List<float> _distance = new();
    private readonly Vector3[] _ahead = new Vector3[Samples];
    private IReadOnlyList<Vector3> _points = [];
    private float _half;
    private float _width;
    private float _deceleration = 2.5f;

    /// <summary>Where the car waits before a junction: its middle this far before the route enters the box, metres.</summary>
    public float LineBack { get; set; } = 3.5f;

    /// <summary>Where the car should stand (its middle, metres along the route), or null to drive on.</summary>
    public float? Hold { get; private set; }

    /// <summary>The speed the traffic allows, m/s.</summary>
    public float Cap { get; private set; } = float.MaxValue;

    /// <summary>What set <see cref="Hold"/> last: "vehicle", "against", "pedestrian", "junction", "room", or "" when nothing holds.</summary>
    public string Why { get; private set; } = "";

    /// <summary>The vehicle that keeps a junction from being clear, when one does.</summary>
    public TrafficVehicleController? Blocker { get; private set; }

    /// <summary>Bumper to bumper to the vehicle followed, metres; no vehicle, no gap (the largest float).</summary>
    public float LeadGap { get; private set; } = float.MaxValue;

    /// <summary>The vehicle followed now, if any.</summary>
    public TrafficVehicleController? Lead { get; private set; }

    /// <summary>Finds the scene's traffic and crossings and learns the route, once the car is known.</summary>
    public void Prepare(World world, PathDriver route, VehicleController car)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(route);
        ArgumentNullException.ThrowIfNull(car);
        _points = route.Points;
        _distance.Clear();
        _distance.Add(0f);
        for (var i = 1; i < _points.Count; i++)
        {
            _distance.Add(_distance[^1] + Vector3.Distance(_points[i - 1], _points[i]));
        }
        _half = car.Tuning.BodySize.Z / 2f;
        _width = car.Tuning.BodySize.X / 2f;
        _deceleration = route.Deceleration;
        _vehicles.Clear();
        _pedestrians.Clear();
        foreach (var system in world.FindObjectsOfType<TrafficSystem>())
        {
            if (system.pool is not null)
            {
                _vehicles.AddRange(system.pool.Vehicles);
            }
            _pedestrians.AddRange(system.pedestrians);
        }
        _crossings.Clear();
        foreach (var crossing in world.FindObjectsOfType<PedestrianCrossing>())
        {
            var at = crossing.Transform.Position;
            var along = Project(at, 0f, Length, out var off);
            // The route runs over it when the crossing's middle is within its own half length of the route's line.
            if (off < crossing.length / 2f + 0.5f && Vector3.Dot(Direction(along), crossing.Transform.Forward) is var d && MathF.Abs(d) > 0.7f)
            {
                _crossings.Add((along, crossing.width / 2f));
            }
        }
        _crossings.Sort((a, b) => a.Along.CompareTo(b.Along));
    }

    private float Length => _distance.Count == 0 ? 0f : _distance[^1];

    /// <summary>
    /// Reads the traffic for this frame: <see cref="Hold"/>, <see cref="Cap"/> and
    /// <see cref="Lead"/>. <paramref name="junctions"/> are where the route enters and leaves each
    /// intersection's box, metres along it; <paramref name="standAt"/> is where the car means to
    /// stand for its own reasons (a stop line, a light, the end of the route).
    /// </summary>
    public void Update(VehicleController car, float progress, float cruise, float standAt, IReadOnlyList<(float Entry, float Exit)> junctions)
    {
        ArgumentNullException.ThrowIfNull(car);
        var speed = MathF.Abs(car.ForwardSpeed);
        float? hold = null;
        var cap = float.MaxValue;
        Lead = null;
        LeadGap = float.MaxValue;
        Blocker = null;
        Why = "";

        // The vehicle ahead in the lane: its back, its speed.
        var leadBack = float.MaxValue;
        var leadSpeed = 0f;
        foreach (var v in _vehicles)
        {
            if (!v.GameObject.ActiveInHierarchy || v.pathFollower is not { isStarted: true } follower)
            {
                continue;
            }
            var position = v.Transform.Position;
            if (Flat(position - car.Transform.Position).LengthSquared() > LookAhead * LookAhead)
            {
                continue;
            }
            var along = Project(position, progress - 5f, progress + LookAhead, out var off);
            var half = HalfLength(v);
            if (off > LaneHalf + (along < progress ? 0f : 0.6f) || along < progress)
            {
                continue;
            }
            if (Vector3.Dot(v.Transform.Forward, Direction(along)) > 0.5f)
            {
                var back = along - half;
                if (back < leadBack)
                {
                    leadBack = back;
                    leadSpeed = follower.GetSpeed();
                    Lead = v;
                }
            }
            else
            {
                // Across the lane or coming the wrong way in it: stand before it.
                hold = Lower(hold, along - half - _half - StandGap, "against");
            }
        }
        if (Lead is not null)
        {
            var gap = leadBack - (progress + _half);
            LeadGap = gap;
            var wanted = Math.Max(MinGap, TimeGap * leadSpeed) + 1f;
            cap = Math.Clamp(leadSpeed + 0.5f * (gap - wanted), 0f, cruise);
            hold = Lower(hold, leadBack - StandGap - _half, "vehicle");
        }

        if (Pedestrians(car, progress, speed, standAt) is { } forPedestrian)
        {
            hold = Lower(hold, forPedestrian, "pedestrian");
        }

        // Into a junction or over a crossing only with room beyond for the whole car.
        var leadStands = Lead is null ? float.MaxValue : leadBack + leadSpeed * 3f - StandGap - _half;
        // By index: a foreach over the interface would box the list's enumerator every frame.
        for (var i = 0; i < junctions.Count; i++)
        {
            var (entry, exit) = junctions[i];
            if (entry - progress > LookAhead || progress + _half > entry + 0.5f)
            {
                continue;
            }
            var line = entry - LineBack;
            if (leadStands < exit + _half + 1f)
            {
                hold = Lower(hold, line, "room");
            }
            else if (!(speed > 1.5f && line < progress + speed * speed / (2f * HardBraking)) && !JunctionClear(car, progress, speed, entry, exit))
            {
                // Once it could no longer stop short of the box it goes through: a car halted in
                // the way of the traffic it waits for is the worst place to be.
                hold = Lower(hold, line, "junction");
            }
        }
        foreach (var (along, half) in _crossings)
        {
            var near = along - half - CrossingMargin;
            var far = along + half + CrossingMargin;
            if (progress + _half > near || near - progress > LookAhead)
            {
                continue;
            }
            if (leadStands < far + _half)
            {
                hold = Lower(hold, near - _half, "room");
            }
        }
        Hold = hold is { } h ? KeepOffCrossings(h, progress) : null;
        Cap = cap;
    }

    /// <summary>A place to stand moved back, where it would leave the car on a crossing's stripes.</summary>
    public float KeepOffCrossings(float standAt, float progress)
    {
        foreach (var (along, half) in _crossings)
        {
            var near = along - half - CrossingMargin;
            var far = along + half + CrossingMargin;
            if (standAt + _half > near && standAt - _half < far && near - _half > progress)
            {
                return near - _half;
            }
        }
        return standAt;
    }

    /// <summary>Whether no traffic could come into the other lane ahead while the car overtakes.</summary>
    public bool OvertakeClear(VehicleController car, float progress)
    {
        ArgumentNullException.ThrowIfNull(car);
        var clear = OvertakeReach / 3f + 2f;
        foreach (var v in _vehicles)
        {
            if (!v.GameObject.ActiveInHierarchy || v.pathFollower is not { isStarted: true })
            {
                continue;
            }
            var along = Project(v.Transform.Position, progress - 5f, progress + LookAhead, out var off);
            if (along < progress && off < LaneHalf)
            {
                // Behind in the lane: it follows.
                continue;
            }
            if (Reaches(v, progress, progress + OvertakeReach, clear))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Whether the route's way through a junction stays free of every vehicle that could be on it
    /// before the car has crossed: each vehicle's next seconds along its own path, at its speed,
    /// or at its cruising speed where it stands but could go at any moment.
    /// </summary>
    private bool JunctionClear(VehicleController car, float progress, float speed, float entry, float exit)
    {
        var time = PassingTime(exit + _half + 3f - progress, speed) + 1f;
        foreach (var v in _vehicles)
        {
            if (!v.GameObject.ActiveInHierarchy || v.pathFollower is not { isStarted: true } || v == Lead)
            {
                continue;
            }
            // As far back as a queue behind the car can reach: each one in it follows the one ahead.
            var along = Project(v.Transform.Position, progress - LookAhead, progress + LookAhead, out var off);
            if (off < LaneHalf && along < progress + _half && Vector3.Dot(v.Transform.Forward, Direction(along)) > 0.5f)
            {
                // Behind in the lane: it follows.
                continue;
            }
            if (Reaches(v, entry - 2f, exit + _half + 3f, time) && !WaitsForCar(v, car))
            {
                Blocker = v;
                return false;
            }
        }
        return true;
    }

    /// <summary>Whether a vehicle, now or along its path within <paramref name="seconds"/>, comes near the route between two distances along it.</summary>
    private bool Reaches(TrafficVehicleController v, float from, float to, float seconds)
    {
        var follower = v.pathFollower!;
        var halfLength = HalfLength(v);
        // A long vehicle's ends swing wide of its line as it turns.
        var reach = _width + (v.GetComponent<TrafficVehicleLooks>()?.model?.Width ?? 2f) / 2f + SideClearance + Math.Max(0f, halfLength - 2.5f) * 0.6f;
        if (Near(v.Transform.Position, from, to, reach + halfLength * 0.5f))
        {
            return true;
        }
        var standing = !follower.IsMoving() || follower.speed <= 0.01f;
        // Held by its light it stands where it is until its approach may cross, and then goes at
        // once; the cycle flips the pairs at its step 7, one step a second.
        var waits = 0f;
        if (standing && v.semaphoreRed)
        {
            var lights = v.currentIntersection?.GetComponent<SemaphoreController>();
            if (lights is null)
            {
                return false;
            }
            waits = (float)lights.SecondsUntilSwitch();
            if (waits >= seconds)
            {
                return false;
            }
        }
        var moving = standing ? PathFollower.VehicleToTrafficSpeed(v.speedLimit) : follower.speed;
        var count = Math.Min(Samples, (int)MathF.Ceiling((seconds - waits) / SampleTime));
        var filled = PathPreview.Ahead(follower, Math.Max(moving, 0.5f) * SampleTime, _ahead.AsSpan(0, count));
        for (var k = 0; k < filled; k++)
        {
            if (Near(_ahead[k], from, to, reach))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A standing vehicle whose sensor the car is in waits for the car; it will not move first.</summary>
    private bool WaitsForCar(TrafficVehicleController v, VehicleController car)
    {
        var follower = v.pathFollower!;
        if (follower.IsMoving() && follower.speed > 0.01f)
        {
            return false;
        }
        if (v.TouchingPlayer)
        {
            return true;
        }
        var sensor = v.radar?.GetComponent<BoxCollider>();
        if (sensor is null)
        {
            return false;
        }
        var t = sensor.Transform;
        var forward = Flat(t.Forward);
        var carForward = Flat(car.Transform.Forward);
        // The sensor's box and the car's body on the ground, and a little to spare.
        return Overlap(Flat(t.TransformPoint(sensor.Center)), forward, sensor.Size.X / 2f + 0.3f, sensor.Size.Z / 2f + 0.3f,
            Flat(car.Transform.Position), carForward, _width, _half);
    }

    /// <summary>Whether two rectangles on the ground (centre, unit heading, half width, half length) overlap.</summary>
    private static bool Overlap(Vector3 a, Vector3 aForward, float aHalfWidth, float aHalfLength, Vector3 b, Vector3 bForward, float bHalfWidth, float bHalfLength)
    {
        aForward = Vector3.Normalize(aForward);
        bForward = Vector3.Normalize(bForward);
        var aRight = new Vector3(aForward.Z, 0f, -aForward.X);
        var bRight = new Vector3(bForward.Z, 0f, -bForward.X);
        var d = b - a;
        foreach (var axis in (ReadOnlySpan<Vector3>)[aForward, aRight, bForward, bRight])
        {
            var ra = aHalfLength * MathF.Abs(Vector3.Dot(aForward, axis)) + aHalfWidth * MathF.Abs(Vector3.Dot(aRight, axis));
            var rb = bHalfLength * MathF.Abs(Vector3.Dot(bForward, axis)) + bHalfWidth * MathF.Abs(Vector3.Dot(bRight, axis));
            if (MathF.Abs(Vector3.Dot(d, axis)) > ra + rb)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Where to stand for the pedestrians: before the first place the car's way meets one before
    /// the car is past it. A car that could no longer stop before that place drives on, unless the
    /// pedestrian is already in its way: braking there would leave it standing where they walk.
    /// </summary>
    private float? Pedestrians(VehicleController car, float progress, float speed, float ownStop)
    {
        float? hold = null;
        var here = car.Transform.Position;
        var braking = speed * speed / (2f * HardBraking);
        foreach (var p in _pedestrians)
        {
            if (!p.GameObject.ActiveInHierarchy || !p.isStarted || Flat(p.Transform.Position - here).LengthSquared() > 70f * 70f)
            {
                continue;
            }
            var count = p.IsMoving() ? PathPreview.Ahead(p, Math.Max(p.speed, 0.1f) * SampleTime, _ahead.AsSpan(0, 40)) : 0;
            for (var k = -1; k < count; k++)
            {
                var point = k < 0 ? p.Transform.Position : _ahead[k];
                var t = (k + 1) * SampleTime;
                var along = Project(point, progress - _half - 1f, progress + 60f, out var off);
                if (off > PedestrianReach || along < progress - _half - 1f)
                {
                    continue;
                }
                if (t > PassingTime(along - progress + _half + 1.5f, speed, ownStop - progress) + 1.5f)
                {
                    continue;
                }
                var standAt = along - PedestrianMargin - _half;
                if (standAt < progress + braking && t > 1f)
                {
                    // Too late to stop short of them, and they are not in the way yet: on past.
                    break;
                }
                hold = Math.Min(hold ?? float.MaxValue, standAt);
                break;
            }
        }
        return hold;
    }

    /// <summary>Seconds to cover a distance from the speed the car has, pulling away gently.</summary>
    private static float PassingTime(float distance, float speed) =>
        distance <= 0f ? 0f : (-speed + MathF.Sqrt(speed * speed + 2f * PullAway * distance)) / PullAway;

    /// <summary>
    /// The same for a car that means to stand <paramref name="toStand"/> metres on: it slows on its
    /// way there, and never passes a place at or beyond it. Near the end of a route a crossing just
    /// before the finish box came out passed a second early, and the car braked onto the stripes.
    /// </summary>
    private float PassingTime(float distance, float speed, float toStand)
    {
        if (distance <= 0f)
        {
            return 0f;
        }
        if (toStand <= distance)
        {
            return float.MaxValue;
        }
        // No faster there than it can still stop from; slowing steadily, the average of the two speeds.
        var there = MathF.Sqrt(2f * _deceleration * (toStand - distance));
        var slowing = there < speed ? 2f * distance / (speed + there) : 0f;
        return Math.Max(PassingTime(distance, speed), slowing);
    }

    private bool Near(Vector3 point, float from, float to, float reach)
    {
        Project(point, from, to, out var off);
        return off < reach;
    }

    /// <summary>Distance along the route of the point nearest to <paramref name="position"/> between two distances; <paramref name="off"/> is how far from it.</summary>
    private float Project(Vector3 position, float from, float to, out float off)
    {
        var p = Flat(position);
        var best = float.MaxValue;
        var bestAlong = from;
        var start = Math.Max(1, FirstAfter(from));
        for (var i = start; i < _points.Count && _distance[i - 1] <= to; i++)
        {
            var a = _points[i - 1];
            var ab = _points[i] - a;
            var lengthSquared = ab.LengthSquared();
            var t = lengthSquared > 0f ? Math.Clamp(Vector3.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
            var d = Vector3.DistanceSquared(p, a + ab * t);
            if (d < best)
            {
                best = d;
                bestAlong = _distance[i - 1] + t * (_distance[i] - _distance[i - 1]);
            }
        }
        off = best == float.MaxValue ? float.MaxValue : MathF.Sqrt(best);
        return bestAlong;
    }

    private int FirstAfter(float along)
    {
        var i = _distance.BinarySearch(along);
        return i < 0 ? ~i : i;
    }

    private Vector3 Direction(float along)
    {
        var i = Math.Clamp(FirstAfter(along), 1, _points.Count - 1);
        var d = _points[i] - _points[i - 1];
        return d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.UnitZ;
    }

    private static float HalfLength(TrafficVehicleController v) =>
        v.GetComponent<TrafficVehicleLooks>()?.model?.HalfLength ?? 2.5f;

    private float? Lower(float? hold, float at, string why)
    {
        if (hold is { } h && h <= at)
        {
            return hold;
        }
        Why = why;
        return at;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
