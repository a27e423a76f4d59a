/*
 * Turns each entry of the current vehicles list into two prefabs, a drivable car and a display
 * model, and keeps both arrays until a different list object takes its place. Make creates the
 * meshes and hands Prefab a callback that assembles body, wheels and lamps from them, then adds
 * the gameplay components if the car is to be driven. All, Showroom and the named cars go through
 * Built, which checks the cache under a lock. The arrays keep the list's order, so an index into
 * the list also picks the car.
 */
using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Content;
using Roadwise.Game.Level;
using Roadwise.Game.Platform;
using Roadwise.Game.Rules;

namespace Roadwise.Game.Scenes;

/// <summary>
/// The drivable cars, built from a few procedural meshes: body, cabin glass, wheels that turn and
/// steer, and lamps. Index order is the order of the vehicle list.
/// </summary>
public static class VehicleTemplates
{
    private static readonly object Gate = new();
    /// <summary>
    /// Holds null arrays until the first call of Built. From is the list object the arrays were
    /// made from and acts as the cache key. The tuple has several fields and is not written
    /// atomically, so read and replace it only while holding Gate.
    /// </summary>
    private static (VehicleList? From, Prefab[] Cars, Prefab[] Models) _built;

    /// <summary>The drivable cars of the vehicles file, in its order; made once per file read.</summary>
    public static IReadOnlyList<Prefab> All => Built().Cars;

    /// <summary>
    /// The same cars as things to look at (the vehicle stand): the body, the wheels and the lamps,
    /// without physics or anything that drives.
    /// </summary>
    public static IReadOnlyList<Prefab> Showroom => Built().Models;

    /// <summary>How each car is offered on the stand, in the order of <see cref="All"/>.</summary>
    public static IReadOnlyList<VehicleOffer> Offers => VehicleModels.Offers;

    /// <summary>The numbers of each car, in the order of <see cref="All"/>.</summary>
    public static IReadOnlyList<VehicleTuning> Tunings => VehicleModels.All;

    /// <summary>The stock cars that tests and tools drive by name.</summary>
    public static Prefab Hatchback => Of("hatchback");

    public static Prefab Saloon => Of("saloon");

    public static Prefab Suv => Of("suv");

    /// <summary>
    /// Searches the list for the exact id, case included, and uses the position found as an index
    /// into All. If an id occurs twice the first entry wins, and an unknown id throws.
    /// </summary>
    private static Prefab Of(string id)
    {
        var vehicles = VehicleModels.Current.Vehicles;
        for (var i = 0; i < vehicles.Count; i++)
        {
            if (vehicles[i].Id == id)
            {
                return All[i];
            }
        }
        throw new InvalidOperationException($"the vehicles file has no car '{id}'");
    }

    // Locked: tests build scenes on several threads.
    private static (VehicleList? From, Prefab[] Cars, Prefab[] Models) Built()
    {
        // Read once into a local, so the list compared, the list built from and the key stored are
        // the same object.
        var list = VehicleModels.Current;
        lock (Gate)
        {
            // Compared by reference: a new list object triggers a rebuild, while a change made
            // inside the same object goes unnoticed.
            if (!ReferenceEquals(_built.From, list))
            {
                // Both arrays are filled before the assignment, so if a Make call throws, the
                // previous cache stays whole.
                _built = (list, [.. list.Vehicles.Select(v => Make(v.Tuning))], [.. list.Vehicles.Select(v => Make(v.Tuning, drivable: false))]);
            }
            return _built;
        }
    }

    /// <summary>
    /// One set of materials serves all cars and models, so changing a colour here at run time would
    /// show on each of them. Only the paint is made per Make call.
    /// </summary>
    private static readonly Material Glass = new("car glass", new Color(0.16f, 0.22f, 0.28f));
    private static readonly Material Tyre = new("tyre", new Color(0.08f, 0.08f, 0.09f));
    private static readonly Material Rim = new("rim", new Color(0.70f, 0.72f, 0.75f));
    private static readonly Material Trim = new("car trim", new Color(0.12f, 0.12f, 0.13f));
    private static readonly Material HeadLamp = new("head lamp", new Color(1f, 0.97f, 0.82f)) { Unlit = true };
    private static readonly Material TailLamp = new("tail lamp", new Color(0.45f, 0.04f, 0.04f)) { Unlit = true };
    private static readonly Material BrakeLamp = new("brake lamp", new Color(1f, 0.1f, 0.08f)) { Unlit = true };
    private static readonly Material IndicatorLamp = new("indicator lamp", new Color(1f, 0.62f, 0.05f)) { Unlit = true };
    private static readonly Material ReverseLamp = new("reverse lamp", new Color(1f, 1f, 1f)) { Unlit = true };

    private static Prefab Make(VehicleTuning tuning, bool drivable = true)
    {
        var paint = new Material(tuning.Name + " paint", tuning.PaintColor);
        var body = MeshFactory.Box(tuning.BodySize, tuning.Name + " body");
        var cabin = MeshFactory.Box(tuning.CabinSize, tuning.Name + " cabin");
        // 2 cm wider than the cabin, so the painted plate overhangs the glass by 1 cm on each
        // side.
        var roof = MeshFactory.Box(new Vector3(tuning.CabinSize.X + 0.02f, 0.06f, tuning.CabinSize.Z * 0.82f), tuning.Name + " roof");
        var bumper = MeshFactory.Box(new Vector3(tuning.BodySize.X + 0.04f, 0.18f, 0.16f), tuning.Name + " bumper");
        var tyre = MeshFactory.Cylinder(tuning.WheelRadius, tuning.WheelWidth, 18, MeshFactory.Axis.X, tuning.Name + " tyre");
        // Shares its centre with the tyre, so it must be wider to be seen: the extra 2 cm lets it
        // stand out 1 cm on each side.
        var rim = MeshFactory.Cylinder(tuning.WheelRadius * 0.62f, tuning.WheelWidth + 0.02f, 12, MeshFactory.Axis.X, tuning.Name + " rim");
        var lamp = MeshFactory.Box(new Vector3(0.34f, 0.12f, 0.05f), "lamp");
        var smallLamp = MeshFactory.Box(new Vector3(0.12f, 0.08f, 0.05f), "small lamp");
        // Null without a spoiler. The callback tests the same condition before it uses these
        // meshes, so keep the two tests alike; the roof rack works the same way.
        var spoiler = tuning.SpoilerHeight > 0f ? MeshFactory.Box(new Vector3(tuning.BodySize.X * 0.92f, 0.05f, 0.34f), tuning.Name + " spoiler") : null;
        var spoilerPost = tuning.SpoilerHeight > 0f ? MeshFactory.Box(new Vector3(0.06f, tuning.SpoilerHeight, 0.12f), tuning.Name + " spoiler post") : null;
        var rail = tuning.RoofRack ? MeshFactory.Box(new Vector3(0.06f, 0.06f, tuning.CabinSize.Z * 0.86f), tuning.Name + " roof rail") : null;
        var bar = tuning.RoofRack ? MeshFactory.Box(new Vector3(tuning.CabinSize.X - 0.1f, 0.04f, 0.06f), tuning.Name + " roof bar") : null;

        return new Prefab(drivable ? tuning.Name : tuning.Name + " model", root =>
        {
            var world = root.World;
            if (drivable)
            {
                // Trigger code such as HighwayGameMarker climbs from the box that hit it to the
                // root and reads the tag there, so it belongs on the root.
                root.Tag = "Player";
                root.AddComponent<Rigidbody>().Mass = tuning.Mass;
            }
            // BodyLift is the height of the body's underside, and parts are placed by their
            // centres. With a lift of 0.3, a body 0.6 high and a cabin 0.5 high, bodyY is 0.6, the
            // body's top 0.9 and cabinY 1.15.
            var bodyY = tuning.BodyLift + tuning.BodySize.Y / 2f;
            var cabinY = tuning.BodyLift + tuning.BodySize.Y + tuning.CabinSize.Y / 2f;

            var bodyObj = Part(world, root, "Body", new Vector3(0f, bodyY, 0f), body, paint);
            // Just over the road's paint: the shade a car throws under itself.
            ShadowBuilder.Add(bodyObj, new Vector2(tuning.BodySize.X, tuning.BodySize.Z), 0.05f);
            var cabinObj = Part(world, root, "Cabin", new Vector3(0f, cabinY, tuning.CabinOffsetZ), cabin, Glass);
            if (drivable)
            {
                // Two boxes per car mean one trigger can be entered twice in a step, which trigger
                // handlers have to allow for.
                bodyObj.AddComponent<BoxCollider>().Size = tuning.BodySize;
                cabinObj.AddComponent<BoxCollider>().Size = tuning.CabinSize;
            }
            Part(world, root, "Roof", new Vector3(0f, cabinY + tuning.CabinSize.Y / 2f, tuning.CabinOffsetZ), roof, paint);
            var halfLength = tuning.BodySize.Z / 2f;
            var bumperY = tuning.BodyLift + 0.12f;
            // The bumper is 16 cm deep and centred 4 cm beyond the face, so 4 cm is sunk in the
            // body and 12 cm sticks out.
            Part(world, root, "FrontBumper", new Vector3(0f, bumperY, halfLength + 0.04f), bumper, Trim);
            Part(world, root, "RearBumper", new Vector3(0f, bumperY, -halfLength - 0.04f), bumper, Trim);
            var bodyTop = tuning.BodyLift + tuning.BodySize.Y;
            if (tuning.SpoilerHeight > 0f)
            {
                // A wing across the boot lid on two posts.
                var wingZ = -halfLength + 0.22f;
                Part(world, root, "Spoiler", new Vector3(0f, bodyTop + tuning.SpoilerHeight, wingZ), spoiler!, paint);
                foreach (var x in new[] { -0.55f, 0.55f })
                {
                    // x is a share of the half width: a body 1.8 wide puts the posts at ±0.495.
                    // Centred at half the spoiler height, a post reaches from the lid to the
                    // middle of the wing.
                    Part(world, root, "SpoilerPost", new Vector3(x * tuning.BodySize.X / 2f, bodyTop + tuning.SpoilerHeight / 2f, wingZ), spoilerPost!, Trim);
                }
            }
            if (tuning.RoofRack)
            {
                // Two rails along the roof and three bars across them.
                var rackY = cabinY + tuning.CabinSize.Y / 2f + 0.09f;
                foreach (var x in new[] { -1f, 1f })
                {
                    Part(world, root, "RoofRail", new Vector3(x * (tuning.CabinSize.X / 2f - 0.08f), rackY, tuning.CabinOffsetZ), rail!, Trim);
                }
                foreach (var z in new[] { -0.35f, 0f, 0.35f })
                {
                    // The bars sink 1 cm into the rails and end flush with their outer sides, so
                    // rail inset and bar length must change together.
                    Part(world, root, "RoofBar", new Vector3(0f, rackY + 0.04f, tuning.CabinOffsetZ + z * tuning.CabinSize.Z), bar!, Trim);
                }
            }

            // Created for the display model too, because the code below fills its wheel and lamp
            // lists either way; only a drivable car gets it attached.
            var controller = new VehicleController { Tuning = tuning };
            var names = new[] { "WheelFL", "WheelFR", "WheelRL", "WheelRR" };
            for (var i = 0; i < 4; i++)
            {
                var wheel = new GameObject(world, names[i]);
                wheel.Transform.SetParent(root.Transform, false);
                // Even indices are left and the first two are front, which must match the order of
                // names. With a track of 1.5, wheel 0 sits at x = -0.75 and wheel 3 at 0.75.
                var x = (i % 2 == 0 ? -1f : 1f) * tuning.Track / 2f;
                var z = (i < 2 ? 1f : -1f) * tuning.Wheelbase / 2f;
                wheel.Transform.LocalPosition = new Vector3(x, tuning.WheelCenterHeight, z);
                Part(world, wheel, "Tyre", Vector3.Zero, tyre, Tyre);
                Part(world, wheel, "Rim", Vector3.Zero, rim, Rim);
                controller.WheelVisuals[i] = wheel.Transform;
            }

            // Lamps sit just proud of the body's front and back faces.
            var lampY = tuning.BodyLift + tuning.BodySize.Y * 0.62f;
            var front = halfLength + 0.01f;
            var back = -halfLength - 0.01f;
            var side = tuning.BodySize.X / 2f - 0.26f;
            Part(world, root, "HeadLampL", new Vector3(-side, lampY, front), lamp, HeadLamp);
            Part(world, root, "HeadLampR", new Vector3(side, lampY, front), lamp, HeadLamp);
            Part(world, root, "TailLampL", new Vector3(-side, lampY, back), lamp, TailLamp);
            Part(world, root, "TailLampR", new Vector3(side, lampY, back), lamp, TailLamp);
            var corner = tuning.BodySize.X / 2f - 0.07f;
            // An indicator overlaps the neighbouring head or tail lamp by 4 cm across, so it is
            // set 1 cm further out to keep their faces from coinciding.
            controller.LeftIndicatorLamps.Add(Lamp(world, root, "IndicatorFL", new Vector3(-corner, lampY, front + 0.01f), smallLamp, IndicatorLamp));
            controller.LeftIndicatorLamps.Add(Lamp(world, root, "IndicatorRL", new Vector3(-corner, lampY, back - 0.01f), smallLamp, IndicatorLamp));
            controller.RightIndicatorLamps.Add(Lamp(world, root, "IndicatorFR", new Vector3(corner, lampY, front + 0.01f), smallLamp, IndicatorLamp));
            controller.RightIndicatorLamps.Add(Lamp(world, root, "IndicatorRR", new Vector3(corner, lampY, back - 0.01f), smallLamp, IndicatorLamp));
            // Same mesh and place as the tail lamp but 1.5 cm further back, so once enabled it
            // covers the dark red one.
            controller.BrakeLamps.Add(Lamp(world, root, "BrakeLampL", new Vector3(-side, lampY, back - 0.015f), lamp, BrakeLamp));
            controller.BrakeLamps.Add(Lamp(world, root, "BrakeLampR", new Vector3(side, lampY, back - 0.015f), lamp, BrakeLamp));
            controller.ReverseLamps.Add(Lamp(world, root, "ReverseLamp", new Vector3(0f, lampY - 0.12f, back - 0.01f), smallLamp, ReverseLamp));

            if (!drivable)
            {
                return;
            }
            // Attached only after its tuning, wheels and lamps are set, so whatever runs on
            // attaching finds them complete.
            root.AddComponent(controller);
            // The run's side of the car: score, blinkers, seat belt, crashes.
            root.AddComponent<PlayerController>();
            root.AddComponent<BlinkerAutoTurnOff>();
            // The examiner in the passenger seat: each detector removes itself in free ride.
            root.AddComponent<IntersectionDetector>();
            root.AddComponent<StopDetector>();
            // HighwayGameController.Initialize looks for this component on the car to set the
            // motorway limit, and skips that step if it is absent.
            root.AddComponent<SpeedLimitDetector>();
            root.AddComponent<OvertakeChecker>();
            root.AddComponent<SpeedLimiter>();

            var getOut = new GameObject(world, "GetOutPoint");
            getOut.Transform.SetParent(root.Transform, false);
            // On the left, 0.7 m clear of the body and level with the root: a width of 1.8 and a
            // wheelbase of 2.6 give x = -1.6 and z = 0.26.
            getOut.Transform.LocalPosition = new Vector3(-(tuning.BodySize.X / 2f + 0.7f), 0f, tuning.Wheelbase * 0.1f);
            root.AddComponent(new VehicleEnterExit { getOutPoint = getOut.Transform });
            root.AddComponent<VehicleSounds>();
            root.AddComponent(new VehicleParticles { Exhaust = new Vector3(side * 0.7f, tuning.BodyLift + 0.05f, back - 0.1f) });
        });
    }

    private static GameObject Part(World world, GameObject parent, string name, Vector3 position, Mesh mesh, Material material)
    {
        var go = parent.AddChild(name, position);
        MeshRenderer.AddTo(go, mesh, material);
        return go;
    }

    /// <summary>
    /// Returns the renderer, not the object, so the controller can switch the lamp through Enabled
    /// while its object stays active. Relies on Part having just put a MeshRenderer on the object.
    /// </summary>
    private static MeshRenderer Lamp(World world, GameObject parent, string name, Vector3 position, Mesh mesh, Material material)
    {
        var renderer = Part(world, parent, name, position, mesh, material).GetComponent<MeshRenderer>()!;
        // Off until the car lights it.
        renderer.Enabled = false;
        return renderer;
    }
}
