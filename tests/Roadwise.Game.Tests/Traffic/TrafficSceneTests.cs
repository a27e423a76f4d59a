/*
 * Puts traffic into small scenes and watches how it reacts to red lights, to other traffic and to
 * the player's car. The first test steps a bare traffic world with a signalled crossing; the
 * others build their traffic through Run, which starts a real level with no finish line. Those
 * tests then call Go, fasten the belt or enter the vehicle, and steer the player's car through
 * ScriptedInput. Outcomes are read from the vehicles' positions and flags and from the level's
 * results, where an empty list means that nothing has failed the level.
 */
using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Content;
using Roadwise.Game.Tests.Level;
using Roadwise.Game.Traffic;
using GameMode = Roadwise.Game.Menus.MainMenuController.GameMode;
using Roadwise.Game.Platform;
using Roadwise.Game.Level;
using Roadwise.Game.Rules;

namespace Roadwise.Game.Tests.Traffic;

/// <summary>Traffic in small scenes: a queue at real lights, and traffic meeting the player's real car in the real level run.</summary>
[Collection(GameStateCollection.Name)]
public sealed class TrafficSceneTests
{
    [Fact]
    public void Three_cars_queue_at_a_red_light_and_move_off_in_order_on_green_without_running_into_each_other()
    {
        using var w = new TrafficWorld();
        var materials = new GameObject(w.World, "LightMaterials").AddComponent<SemaphoreMaterialsHolder>();
        var crossing = w.Crossing(false, false, false, false);
        var lights = IntersectionBuilder.AddLights(crossing.GameObject, materials);
        // Eastbound on the right-hand lane: in through gate 1, red for the first seven seconds.
        var path = w.Path(Enumerable.Range(0, 41).Select(i => new Vector3(-60f + i * 3f, 0f, -1.75f)).ToArray());
        // Nodes are 3 m apart from x = -60, so the cars start at x = -42, -51 and -60, nose to
        // tail in driving order. At 8 m/s the first would reach the middle of the crossing after
        // 42 / 8 = 5.25 s, while its light is still red.
        var cars = new[] { w.Vehicle(path, 6, 8f, name: "First"), w.Vehicle(path, 3, 8f, name: "Second"), w.Vehicle(path, 0, 8f, name: "Third") };
        foreach (var car in cars)
        {
            // As a town's traffic has it: a follower never drives faster than 90 % of a slow leader.
            car.minSpeedOnDetection = 2f;
        }
        var left = new double[3];
        var wasHeld = new bool[3];
        var closest = float.MaxValue;

        w.RunUntil(() =>
        {
            for (var i = 0; i < 3; i++)
            {
                // Both conditions count, since a follower can be held either by being stopped or
                // by having its speed brought down to zero.
                var moving = cars[i].pathFollower!.IsMoving() && cars[i].pathFollower!.speed > 0f;
                wasHeld[i] |= !moving;
                // Takes the first moment a car moves again after being held. A car that hasn't set
                // off keeps 0, so later stops in the queue don't overwrite the time and the range
                // check below also catches a car that stayed put.
                if (wasHeld[i] && moving && left[i] == 0)
                {
                    left[i] = w.Time;
                }
                if (i > 0)
                {
                    closest = Math.Min(closest, cars[i - 1].Transform.Position.X - cars[i].Transform.Position.X);
                }
            }
            return cars[2].Transform.Position.X > 20f;
        }, 40f);

        Assert.True(cars[2].Transform.Position.X > 20f, "the queue never cleared the junction");
        Assert.All(wasHeld, Assert.True);
        Assert.True(cars[0].semaphoreRed || left[0] >= 7.0, $"the first car went at {left[0]:F2} s, before its green");
        Assert.InRange(left[0], 7.0, 7.2);
        Assert.True(left[0] < left[1] && left[1] < left[2], $"moved off at {left[0]:F2}, {left[1]:F2}, {left[2]:F2} s");
        // Positions are vehicle centres, so a distance above one car length means that bumpers in
        // the same lane haven't overlapped. The minimum is taken over the whole run, not just at
        // the end.
        Assert.True(closest > TrafficVehicleModel.Hatchback.Length, $"two cars came within {closest:F2} m, centre to centre");
        Assert.False(lights.isGreenZ);
    }

    /// <summary>
    /// Lays nodes about 3 m apart along z at the given x and sets a saloon to start itself at node
    /// start. From -60 to 300 that is 360 / 3 + 1 = 121 nodes. From 15 to 200 the count is cut to
    /// 62, and the spacing stretches to 185 / 61 = 3.03 m so that the last node still lands on z1.
    /// The two ends must be at least 3 m apart, as the spacing divides by count - 1.
    /// </summary>
    private static TrafficVehicleController PlaceOnStraight(SceneBuilder b, float x, float z0, float z1, int start, float speed)
    {
        var path = b.Create("Path");
        var count = (int)(MathF.Abs(z1 - z0) / 3f) + 1;
        for (var i = 0; i < count; i++)
        {
            var node = b.Create("Node" + i, path);
            node.Transform.LocalPosition = new Vector3(x, 0f, z0 + (z1 - z0) * i / (count - 1));
        }
        var controller = path.AddComponent<PathController>();
        var vehicle = TrafficVehicleBuilder.Create(b.World, "Traffic", TrafficVehicleModel.Saloon, 1);
        vehicle.pathFollower!.path = controller;
        vehicle.pathFollower.startPoint = start;
        vehicle.pathFollower.speed = speed;
        vehicle.pathFollower.autoStart = true;
        return vehicle;
    }

    /// <summary>
    /// The traffic is added while the scene is being built, after the collision layers are applied
    /// to its physics world. The run comes back started but not yet driving, so each test goes on
    /// with Go and its own click.
    /// </summary>
    private static LevelRun Run(Action<SceneBuilder> traffic, GameMode mode = GameMode.CAREER)
    {
        var run = new LevelRun(new TestLevel { FinishZ = null, Extra = b =>
        {
            TrafficLayers.Apply(b.World.Physics);
            traffic(b);
        } });
        run.Start(mode: mode);
        return run;
    }

    [Fact]
    public void A_traffic_car_stops_behind_the_players_stopped_car_and_follows_when_it_drives_away()
    {
        using var run = Run(b => PlaceOnStraight(b, 0f, -60f, 300f, 0, 6f));
        run.Go();
        run.Hud.OnSeatBeltClicked();
        var traffic = run.World.FindObjectOfType<TrafficVehicleController>()!;
        var car = run.Car;
        car.ScriptedInput = new DriverInput { Handbrake = true };

        Assert.True(run.RunUntil(() => traffic.vehicleInFront, 20f), "the traffic car never stopped behind the player");
        // Taken at the moment of stopping and checked after three more seconds, together with the
        // car still standing. The gap is centre to centre, so its upper bound has to allow for the
        // sensor's length on top of the 4.4 m.
        var gap = car.Transform.Position.Z - traffic.Transform.Position.Z;
        run.Seconds(3f);
        Assert.False(traffic.pathFollower!.IsMoving());
        Assert.InRange(gap, 4.4f, 4.4f + TrafficVehicleBuilder.RadarLength + 0.3f);

        car.ScriptedInput = new DriverInput { Throttle = 0.5f };
        run.Seconds(2f);
        car.ScriptedInput = new DriverInput { Throttle = 0.2f };
        // Reaching z = 30 takes the traffic car through the place where the player's car stood, so
        // it must have started again and not merely crept up.
        var followed = run.RunUntil(() => traffic.Transform.Position.Z > 30f, 30f);

        Assert.True(followed, $"the traffic car stayed at {traffic.Transform.Position.Z:F1} with the player at {car.Transform.Position.Z:F1}");
        Assert.Empty(run.Results);
        Assert.True(car.Transform.Position.Z - traffic.Transform.Position.Z > 4.4f);
    }

    [Fact]
    public void Traffic_held_under_one_parent_as_the_pool_holds_it_queues_behind_a_standing_car_without_driving_into_it()
    {
        TrafficVehicleController? front = null, behind = null;
        using var run = Run(b =>
        {
            var holder = b.Create("Pool");
            front = PlaceOnStraight(b, 0f, -60f, 300f, 0, 6f);
            behind = PlaceOnStraight(b, 0f, -120f, 300f, 0, 6f);
            // Under a shared parent both cars have the same root object. A check that told
            // vehicles apart by their root would take the car in front for the car itself and
            // drive on into it.
            front.Transform.SetParent(holder.Transform);
            behind.Transform.SetParent(holder.Transform);
        });
        run.Go();
        run.Hud.OnSeatBeltClicked();
        run.Car.ScriptedInput = new DriverInput { Handbrake = true };

        var closest = float.MaxValue;
        var queued = run.RunUntil(() =>
        {
            closest = Math.Min(closest, front!.Transform.Position.Z - behind!.Transform.Position.Z);
            return behind.vehicleInFront && !behind.pathFollower!.IsMoving();
        }, 40f);
        run.Seconds(2f);
        // One more sample after the two seconds, in case the second car rolled on after it was
        // first seen standing.
        closest = Math.Min(closest, front!.Transform.Position.Z - behind!.Transform.Position.Z);

        Assert.True(queued, $"the second car never stopped behind the first: {behind.Transform.Position.Z:F1} against {front.Transform.Position.Z:F1}");
        Assert.True(closest > TrafficVehicleModel.Saloon.Length, $"the second car came within {closest:F2} m of the first, centre to centre");
    }

    [Theory]
    [InlineData(3.0f, true)]
    [InlineData(0.5f, false)]
    public void A_traffic_car_whose_sensor_reaches_over_the_standing_players_car_goes_on_only_where_its_way_keeps_clear_of_it(float laneX, bool goesOn)
    {
        // A lane beside the player's car (or half over it), and a sensor wide enough to take in
        // the car from there, as a turning vehicle's sensor corner takes in the lane beside.
        TrafficVehicleController? traffic = null;
        using var run = Run(b =>
        {
            traffic = PlaceOnStraight(b, laneX, -60f, 300f, 0, 6f);
            var sensor = traffic.radar!.GetComponent<BoxCollider>()!;
            // Half of 7 m is 3.5 m, more than the 3 m between the lanes, so the sensor takes in
            // the player's car from either lane. What differs between the cases is whether the
            // traffic car's own way would run into it.
            sensor.Size = sensor.Size with { X = 7f };
        });
        run.Go();
        run.Hud.OnSeatBeltClicked();
        run.Car.ScriptedInput = new DriverInput { Handbrake = true };

        var sawCar = false;
        var touched = false;
        var went = run.RunUntil(() =>
        {
            sawCar |= traffic!.radar!.player is not null;
            touched |= traffic.TouchingPlayer;
            return traffic.Transform.Position.Z > 30f;
        }, 30f);

        // Without this the 3 m case would pass just as well with a sensor that had missed the
        // player's car.
        Assert.True(sawCar, "the sensor never took in the player's car");
        Assert.False(touched, "the traffic car touched the player's car");
        Assert.Empty(run.Results);
        if (goesOn)
        {
            Assert.True(went, $"the traffic car stood for good at z = {traffic!.Transform.Position.Z:F1}, its way clear of the player's car");
        }
        else
        {
            // The run had 30 s for 90 m, which takes 15 s at 6 m/s, so not arriving means it was
            // held. The checks after this one make sure it stands, and stands short of the
            // player's car.
            Assert.False(went, "the traffic car drove on along a way that runs into the player's car");
            Assert.False(traffic!.pathFollower!.IsMoving());
            Assert.True(run.Car.Transform.Position.Z - traffic.Transform.Position.Z > 4.4f);
        }
    }

    /// <summary>
    /// The expected reasons are the Chinese texts, so the test depends on the run being in that
    /// language.
    /// </summary>
    [Theory]
    [InlineData("traffic", "车辆撞击!")]
    [InlineData("pedestrian", "你刚刚撞到了人!!")]
    public void Driving_into_traffic_or_a_pedestrian_fails_the_level(string what, string reason)
    {
        PedestrianController? walker = null;
        using var run = Run(b =>
        {
            if (what == "traffic")
            {
                // Pulling away slowly ahead: the player's car catches it up from behind.
                PlaceOnStraight(b, 0f, 15f, 200f, 0, 1f);
                return;
            }
            var path = b.Create("Walk");
            // A narrow loop in the player's lane: the walker stays between z = 14 and 22 and
            // within half a metre of the centre line, so a car going straight ahead meets it
            // wherever it is on its round.
            foreach (var (x, z) in new[] { (0f, 22f), (0f, 14f), (0.5f, 14f), (0.5f, 22f) })
            {
                b.Create("Node", path).Transform.LocalPosition = new Vector3(x, 0f, z);
            }
            var controller = path.AddComponent<PathController>();
            walker = PedestrianBuilder.Create(b.World, "Walker", default);
            walker.path = controller;
            walker.autoStart = true;
        });
        run.Go();
        run.Hud.OnSeatBeltClicked();
        run.Car.ScriptedInput = new DriverInput { Throttle = 1f };

        Assert.True(run.RunUntil(() => run.Results.Count > 0, 10f), "nothing was hit");

        var result = run.Results[0];
        Assert.False(result.Completed);
        Assert.Equal(reason, result.Reason);
        Assert.Equal(-100, result.Xp);
        // The walker is set just in the pedestrian case, where the figure that was hit is also
        // switched off.
        if (walker is not null)
        {
            Assert.False(walker.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void A_traffic_car_the_players_car_runs_into_stands_rather_than_drag_it_along()
    {
        // Free ride, where a touch fails nothing: a traffic car crosses slowly in front, and the
        // player drives into its side and keeps pressing.
        using var run = Run(b =>
        {
            var vehicle = PlaceOnStraight(b, 0f, -12f, 60f, 0, 0.3f);
            var path = vehicle.pathFollower!.path!.Transform;
            // The path runs along x at z = 8: turn it a quarter about the car's lane.
            path.Rotation = MathUtil.FromEulerDegrees(0f, 90f, 0f);
            // The nodes are children of the path and turn with it, so the car starts at x = -12
            // and heads for positive x. At 0.3 m/s it needs about 42 s to reach x = 0.5, hence the
            // 60 s allowed below.
            path.Position = new Vector3(0f, 0f, 8f);
        }, GameMode.FREE_RIDE);
        run.Go();
        run.Click("btnEnterVehicle");
        var traffic = run.World.FindObjectOfType<TrafficVehicleController>()!;
        var car = run.Car;
        // Its front and its sensor past the player's lane, its back half still to come.
        Assert.True(run.RunUntil(() => traffic.Transform.Position.X > 0.5f, 60f), "the traffic car never came past");

        var touched = run.RunUntil(() =>
        {
            car.ScriptedInput = new DriverInput { Throttle = 0.5f };
            return traffic.TouchingPlayer;
        }, 10f);
        Assert.True(touched, "the player's car never reached the traffic car");
        var side = car.Transform.Position.X;
        var nose = car.Transform.Forward;
        var trafficAt = traffic.Transform.Position;
        for (var i = 0; i < 180; i++)
        {
            car.ScriptedInput = new DriverInput { Throttle = 0.15f };
            run.Frames(1);
        }

        Assert.True(traffic.TouchingPlayer);
        // At 0.3 m/s the car would cover 0.05 m in about a sixth of a second, so this limit tells
        // standing from crawling on.
        Assert.True(Vector3.Distance(trafficAt, traffic.Transform.Position) < 0.05f, "the traffic car drove on against the player's car");
        Assert.InRange(car.Transform.Position.X - side, -0.2f, 0.2f);
        // A dot product of 0.995 is a turn of just under 6 degrees.
        Assert.True(Vector3.Dot(nose, car.Transform.Forward) > 0.995f, "the player's car was turned aside");
        Assert.Empty(run.Results);

        // Backed off and clear, the traffic car goes on.
        Assert.True(run.RunUntil(() =>
        {
            // Held at a standstill, the brake puts the automatic into reverse, which is what backs
            // the player's car away. Both conditions are needed: losing contact alone wouldn't
            // show that the traffic car had set off again.
            car.ScriptedInput = new DriverInput { Brake = 1f };
            return !traffic.TouchingPlayer && traffic.pathFollower!.IsMoving();
        }, 15f), "the traffic car never went on");
    }
}
