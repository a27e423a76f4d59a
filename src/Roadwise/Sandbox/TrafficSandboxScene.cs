/*
 * Lays out a display of traffic models and sets some of them moving. Build first makes a ground
 * with a collider and a static line-up, then two rings of nodes, one for cars and a wider one for
 * walkers, and finally the camera. Each ring's nodes are created as children before its
 * PathController is added, and the cars and walkers are then pointed at that path.
 */
using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Content;
using Roadwise.Game.Traffic;

namespace Roadwise;

/// <summary>
/// The traffic's looks on their own: every vehicle model in each of its paints lined up, a few cars
/// going round a loop and pedestrians walking beside it, seen by a slowly circling camera.
/// </summary>
public static class TrafficSandboxScene
{
    public const string Name = "traffic";

    public static void Build(SceneBuilder scene)
    {
        var world = scene.World;
        world.Render.Ambient = new Color(0.42f, 0.45f, 0.52f);
        TrafficLayers.Apply(world.Physics);
        var sun = scene.Create("Sun");
        sun.Transform.Rotation = MathUtil.FromEulerDegrees(50f, 30f, 0f);
        sun.AddComponent<Light>();

        var ground = scene.Create("Ground");
        // The collider is 1 thick and centred at -0.5, so its top lies at y = 0. The grass, a
        // child, is raised by 0.5 to meet it.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(300f, 1f, 300f);
        var grass = scene.Create("Grass", ground);
        grass.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var r = grass.AddComponent<MeshRenderer>();
        r.Mesh = MeshFactory.Plane(300f, 300f);
        r.Material = new Material("grass", new Color(0.34f, 0.5f, 0.28f));

        var x = -24f;
        foreach (var model in TrafficVehicleModel.All)
        {
            // Shows at most three paints of a model. A model with fewer leaves its remaining
            // places empty, because x moves on by three places regardless.
            for (var paint = 0; paint < Math.Min(3, model.Paints.Length); paint++)
            {
                var v = TrafficVehicleBuilder.Create(world, model.Name, model, paint);
                // Stepping back by half the length lines the vehicles up at z = -6 whatever their
                // size.
                v.Transform.Position = new Vector3(x + paint * (model.Width + 1.2f), 0f, -6f - model.HalfLength);
            }
            // With a width of 1.8 each place takes 3, so the next model starts 10 further along.
            x += 3f * (model.Width + 1.2f) + 1f;
        }

        // A rounded loop, driven anticlockwise seen from above.
        var loop = scene.Create("Loop");
        for (var i = 0; i < 48; i++)
        {
            // The 48 nodes form an ellipse around z = 18, reaching 18 to the sides and 12 along z.
            // Node 12, a quarter of the way round, lands at (0, 0, 30).
            var a = i / 48f * MathF.Tau;
            scene.Create("Node", loop).Transform.LocalPosition = new Vector3(MathF.Cos(a) * 18f, 0f, 18f + MathF.Sin(a) * 12f);
        }
        var path = loop.AddComponent<PathController>();
        for (var i = 0; i < 4; i++)
        {
            // Takes a different model for each car, so the list must hold at least four.
            var car = TrafficVehicleBuilder.Create(world, "Car", TrafficVehicleModel.All[i], i);
            car.minSpeedOnDetection = 1f;
            car.pathFollower!.path = path;
            // Starts at nodes 0, 12, 24 and 36, a quarter of the ring apart, so the cars do not
            // begin on top of each other.
            car.pathFollower.startPoint = i * 12;
            car.pathFollower.speed = 5f;
            car.pathFollower.autoStart = true;
        }
        var walk = scene.Create("Walk");
        for (var i = 0; i < 40; i++)
        {
            var a = i / 40f * MathF.Tau;
            // This ellipse is 6 wider and 5 deeper than the cars' on each side, which keeps the
            // walkers outside the loop.
            scene.Create("Node", walk).Transform.LocalPosition = new Vector3(MathF.Cos(a) * 24f, 0f, 18f + MathF.Sin(a) * 17f);
        }
        var walkPath = walk.AddComponent<PathController>();
        var random = new TrafficRandom(7);
        for (var i = 0; i < 8; i++)
        {
            var walker = PedestrianBuilder.Create(world, "Walker", PedestrianBuilder.Dress(random));
            walker.path = walkPath;
            // Forty nodes shared by eight walkers puts them five nodes apart.
            walker.startPoint = i * 5;
            walker.autoStart = true;
        }

        var camera = scene.Create("Camera");
        camera.AddComponent<Camera>().FieldOfView = 50f;
        var orbit = camera.AddComponent<OrbitCamera>();
        orbit.Radius = 26f;
        orbit.Height = 9f;
        orbit.Centre = new Vector3(0f, 1f, 4f);
        // Starts on the +Z side, at about (8.9, 10, 28.4), looking back across the loop towards
        // the line-up. A lap takes 90 seconds.
        orbit.Angle = 200f;
        orbit.DegreesPerSecond = 4f;
    }
}
