using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Content;
using Roadwise.Game.Traffic;
using Roadwise.Game.Level;
using Roadwise.Game.Rules;

namespace Roadwise.Game.Tests.Traffic;

/// <summary>
/// A fresh world with a floor, the traffic's layers and whatever paths, vehicles, pedestrians,
/// intersections, signs and zones a test lays out by hand; stepped in 1/60 s frames.
/// </summary>
internal sealed class TrafficWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public TrafficWorld()
    {
        World = new World();
        TrafficLayers.Apply(World.Physics);
        var floor = new GameObject(World, "Floor") { Tag = "ground" };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(1000f, 1f, 1000f);
    }

    public World World { get; }

    public double Time => World.Time.TimeAsDouble;

    /// <summary>A path whose nodes stand at <paramref name="points"/>, in that order.</summary>
    public PathController Path(params Vector3[] points) => Path(false, points);

    public PathController Path(bool inverted, params Vector3[] points)
    {
        var go = new GameObject(World, "Path");
        for (var i = 0; i < points.Length; i++)
        {
            var node = new GameObject(World, "Node" + i);
            node.Transform.SetParent(go.Transform, false);
            node.Transform.LocalPosition = points[i];
        }
        // Added after its nodes: it takes its children when it is created.
        var path = go.AddComponent<PathController>();
        path.isInverted = inverted;
        return path;
    }

    /// <summary>A straight path along z at x, from z0 to z1, a node every <paramref name="step"/> metres.</summary>
    public PathController Straight(float x, float z0, float z1, float step = 4f)
    {
        var count = (int)MathF.Round(MathF.Abs(z1 - z0) / step) + 1;
        var points = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            points[i] = new Vector3(x, 0f, z0 + (z1 - z0) * i / (count - 1));
        }
        return Path(points);
    }

    /// <summary>A traffic vehicle set off from node <paramref name="start"/> at <paramref name="speed"/> units; its controller starts on the next frame.</summary>
    public TrafficVehicleController Vehicle(PathController path, int start, float speed, TrafficVehicleModel? model = null, string name = "Car")
    {
        var vehicle = TrafficVehicleBuilder.Create(World, name, model ?? TrafficVehicleModel.Hatchback, 0);
        var follower = vehicle.pathFollower!;
        follower.path = path;
        follower.startPoint = start;
        follower.speed = speed;
        follower.StartMove();
        return vehicle;
    }

    public PedestrianController Pedestrian(PathController path, int start, float speed = PedestrianBuilder.WalkingSpeed)
    {
        var walker = PedestrianBuilder.Create(World, "Pedestrian", default);
        walker.path = path;
        walker.startPoint = start;
        walker.speed = speed;
        walker.StartMove();
        return walker;
    }

    /// <summary>A box tagged "Player" on a kinematic body, moved by the test, standing for the player's car.</summary>
    public GameObject PlayerStandIn(Vector3 at)
    {
        var go = new GameObject(World, "PlayerCar") { Tag = PlayerController.TAG };
        go.Transform.Position = at;
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.8f, 1.4f, 4.2f);
        box.Center = new Vector3(0f, 0.8f, 0f);
        return go;
    }

    /// <summary>A junction box at the origin, 15 m square, tagged "gate", whose approaches may cross as given.</summary>
    public Intersection Crossing(params bool[] mayCross) =>
        IntersectionBuilder.Create(World, "Crossing", Vector3.Zero, 0f, new Vector3(15f, 4f, 15f), mayCross: mayCross);

    public TrafficSlowDown SlowDown(Vector3 centre, Vector3 size, float kmh)
    {
        var go = new GameObject(World, "SlowDown");
        go.Transform.Position = centre;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        box.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        return go.AddComponent(new TrafficSlowDown { speed = kmh });
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            World.Step(Frame);
        }
    }

    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / Frame));

    /// <summary>Steps until the condition holds after a frame; false when it never did within <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        for (var i = 0; i < (int)(maxSeconds / Frame); i++)
        {
            World.Step(Frame);
            if (condition())
            {
                return true;
            }
        }
        return false;
    }

    public void Dispose() => World.Dispose();
}
