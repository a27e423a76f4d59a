/*
 * Builds a small driving test world in one pass: static scenery under a single Map object, then
 * one car, its follow camera and a HUD canvas. Build does the work, with Road, ParkingBay and
 * Render as helpers that lay flat meshes just above the ground. The scenery is batched before the
 * car is created, and the camera and the readout are then wired to that car, so this order
 * matters. VehicleIndex and the vehicle settings are read while building, so they have to be set
 * beforehand.
 */
using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Level;
using Roadwise.Game.Platform;

namespace Roadwise.Game.Scenes;

/// <summary>
/// A place to feel the car: flat ground with painted roads, a slalom of cones, a parking bay and
/// boxes to crash into, the follow camera and a speed, gear and rev readout.
/// </summary>
public static class DriveSandboxScene
{
    public const string Name = "drive-sandbox";

    private static readonly Material Grass = new("grass", new Color(0.33f, 0.52f, 0.25f));
    private static readonly Material Asphalt = new("asphalt", new Color(0.22f, 0.22f, 0.24f));
    private static readonly Material Paint = new("road paint", new Color(0.92f, 0.92f, 0.88f));
    private static readonly Material Crate = new("crate", new Color(0.72f, 0.52f, 0.28f));
    private static readonly Material Cone = new("cone", new Color(0.95f, 0.42f, 0.08f));

    /// <summary>Which template to drive (the executable's --vehicle).</summary>
    public static int VehicleIndex { get; set; }

    public static void Build(SceneBuilder b)
    {
        var world = b.World;
        b.Sun(new Vector3(50f, 30f, 0f));

        var map = b.Create("Map");
        var ground = b.Create("Ground", map);
        ground.Tag = "ground";
        // The collider is 1 thick and centred on its object, so a centre at y = -0.5 puts its top
        // at y = 0, the level the rest of the scene is measured from.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(600f, 1f, 600f);
        var groundVisual = b.Create("GroundVisual", ground);
        // Cancels the parent's -0.5, so the grass is drawn at y = 0, exactly on the collider's
        // top.
        groundVisual.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        Render(groundVisual, MeshFactory.Plane(600f, 600f, new Vector2(60f, 60f)), Grass, isStatic: true);

        // A long straight along +Z, a cross road at z = 120, and a loop back.
        Road(b, map, new Vector3(0f, 0f, 100f), new Vector2(8f, 320f));
        // A road centred on z = 100 with length 320 runs from z = -60 to 260. This one reaches
        // from x = -100 to 100, the centre lines of the two side roads, so it joins all three.
        Road(b, map, new Vector3(0f, 0f, 120f), new Vector2(200f, 8f));
        Road(b, map, new Vector3(-100f, 0f, 100f), new Vector2(8f, 320f));
        Road(b, map, new Vector3(100f, 0f, 100f), new Vector2(8f, 320f));
        // A dash is 3 long and starts 6 after the last, which leaves gaps of 3. The last centre is
        // z = 256, so its paint ends at 257.5, short of the road's end at 260.
        for (var z = -50f; z < 260f; z += 6f)
        {
            var dash = b.Create("Dash", map);
            dash.Transform.Position = new Vector3(0f, 0.015f, z);
            Render(dash, MeshFactory.Plane(0.15f, 3f), Paint, isStatic: true);
        }

        // Slalom: cones every 15 m down the straight, alternating sides.
        for (var i = 0; i < 8; i++)
        {
            var cone = b.Create("Cone", map);
            cone.Tag = "obstacle";
            // The height is half the cone's 0.7, which stands it on the ground. Even cones go left
            // and odd ones right, from z = 30 to 135; the one with i = 6 stands at z = 120, in the
            // middle of the crossing.
            cone.Transform.Position = new Vector3(i % 2 == 0 ? -1.2f : 1.2f, 0.35f, 30f + i * 15f);
            cone.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.7f, 0.4f);
            Render(cone, MeshFactory.Cylinder(0.2f, 0.7f, 10), Cone, isStatic: true);
        }

        // A parking bay beside the cross road.
        ParkingBay(b, map, new Vector3(20f, 0f, 130f));

        // Crates to hit at the end of the straight.
        for (var i = 0; i < 5; i++)
        {
            var crate = b.Create("Crate", map);
            crate.Tag = "obstacle";
            // Centres run from x = -4 to 4 in steps of 2; with crates 1.5 wide the gaps are 0.5,
            // too narrow for a car to slip through.
            crate.Transform.Position = new Vector3(-4f + i * 2f, 0.75f, 230f);
            crate.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 1.5f, 1.5f);
            Render(crate, MeshFactory.Box(1.5f, 1.5f, 1.5f), Crate, isStatic: true);
        }
        // Runs once the scenery under the map is complete and before the car exists. Scenery added
        // to the map below this call would miss the batch.
        StaticBatcher.Batch(map);

        // An index out of range picks the first or last template instead of failing. The list must
        // hold at least one, since Math.Clamp throws when its upper bound is -1.
        var template = VehicleTemplates.All[Math.Clamp(VehicleIndex, 0, VehicleTemplates.All.Count - 1)];
        // Starts in the half of the road right of the dashes, 50 units before the first cone.
        var car = world.Instantiate(template, new Vector3(2f, 0f, -20f), Quaternion.Identity);

        var cameraObject = b.Create("VehicleCamera");
        cameraObject.AddComponent<Camera>().FarClip = 800f;
        cameraObject.AddComponent<VehicleFollowCamera>().SetTarget(car.Transform);

        var canvas = UiBuilder.CreateCanvas(world, "HUD");
        var readout = UiBuilder.CreateLabel(canvas, "Readout", UiLayout.At(UiAnchor.TopLeft, new Vector2(20f, 16f), new Vector2(520f, 40f)), "", 28f, Color.White, TextAlignment.TopLeft);
        var help = UiBuilder.CreateLabel(canvas, "Help", UiLayout.At(UiAnchor.TopRight, new Vector2(-20f, 16f), new Vector2(560f, 30f)), "W/S throttle, brake   A/D steer   Space handbrake   C camera", 18f, new Color(1f, 1f, 1f, 0.8f), TextAlignment.TopRight);
        _ = help;
        var pedals = DrivingControlsBuilder.Pedals(canvas);
        var arrows = DrivingControlsBuilder.Arrows(canvas);
        var joystick = DrivingControlsBuilder.Joystick(canvas);
        var wheel = DrivingControlsBuilder.Wheel(canvas);
        var manual = DrivingControlsBuilder.ManualGear(canvas);
        var settings = VehicleSettings.Instance;
        // Arrows are the fallback, shown when none of the other three ways to steer is chosen.
        // Tilt has no control of its own to show, so with tilt on the arrows simply go.
        arrows.SetActive(!settings.useWheel && !settings.useJoystick && !settings.useTilt);
        joystick.SetActive(settings.useJoystick);
        wheel.SetActive(settings.useWheel);
        manual.SetActive(!settings.automaticGear);
        _ = pedals;
        canvas.GameObject.AddComponent(new VehicleReadout { vehicle = car.GetComponent<VehicleController>(), label = readout });
    }

    private static void Road(SceneBuilder b, GameObject map, Vector3 center, Vector2 size)
    {
        var road = b.Create("Road", map);
        // The small lift keeps the asphalt out of the grass's plane, where the two would flicker.
        // Dashes at 0.015 and bay lines at 0.02 lie above it for the same reason.
        road.Transform.Position = center + new Vector3(0f, 0.01f, 0f);
        // Dividing by 8 keeps the texture at one scale on roads of different size: (8, 320) gives
        // (1, 40) and (200, 8) gives (25, 1).
        Render(road, MeshFactory.Plane(size.X, size.Y, new Vector2(size.X / 8f, size.Y / 8f)), Asphalt, isStatic: true);
    }

    private static void ParkingBay(SceneBuilder b, GameObject map, Vector3 center)
    {
        var lines = new (Vector3 Offset, Vector2 Size)[]
        {
            (new Vector3(-1.4f, 0f, 0f), new Vector2(0.12f, 5.5f)),
            (new Vector3(1.4f, 0f, 0f), new Vector2(0.12f, 5.5f)),
            (new Vector3(0f, 0f, 2.75f), new Vector2(2.9f, 0.12f)),
        };
        foreach (var (offset, size) in lines)
        {
            var line = b.Create("BayLine", map);
            line.Transform.Position = center + offset + new Vector3(0f, 0.02f, 0f);
            Render(line, MeshFactory.Plane(size.X, size.Y), Paint, isStatic: true);
        }
    }

    /// <summary>
    /// Adds only what is drawn. An object that should also be hit needs its own collider, as the
    /// cones and crates get in Build.
    /// </summary>
    private static void Render(GameObject go, Mesh mesh, Material material, bool isStatic)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.IsStatic = isStatic;
    }
}
