/*
 * Turns a model and a paint index into a complete vehicle hierarchy, which TrafficPool parks and
 * later sends off. Create fetches the model's shared meshes, hangs body, lamps, wheels and radar
 * under one root, and then adds the follower, controller and looks, which receive references to
 * those parts. BodyParts and ModelMeshes make the geometry from boxes and cylinders in the
 * vehicle's own frame: +z is the front and the wheels touch the ground at y = 0. Two static caches
 * keep the finished meshes, so a mesh or material from here belongs to many vehicles at once, and
 * changing it changes them all.
 */
using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Content;
using Roadwise.Game.Level;
using Roadwise.Game.Platform;

namespace Roadwise.Game.Traffic;

/// <summary>
/// Builds traffic vehicles: a kinematic body with one box collider tagged "traffic_vehicle" on the
/// vehicles' layer, its <see cref="PathFollower"/>, <see cref="TrafficVehicleController"/> and
/// <see cref="TrafficVehicleLooks"/>, a <see cref="Radar"/> over the road ahead, and its looks:
/// one vertex-coloured body mesh per model and paint, one lamp mesh, one brake-lamp mesh and one
/// wheel mesh per model, drawn with three materials every traffic vehicle shares.
/// </summary>
public static class TrafficVehicleBuilder
{
    /// <summary>How far the radar reaches ahead of the vehicle's nose, metres.</summary>
    public const float RadarLength = 3.5f;

    /// <summary>Gap between the nose and the radar, so the radar never touches its own vehicle.</summary>
    public const float RadarGap = 0.05f;

    public const string RadarName = "Radar";

    public const string BrakeLampsName = "BrakeLamps";

    /// <summary>Shared by the body and the wheels of every traffic vehicle; the vertices carry the colours.</summary>
    public static readonly Material BodyMaterial = new("traffic body", Color.White);

    /// <summary>
    /// Unlit, so the scene's light does not shade the lamps and their vertex colours show at full
    /// strength.
    /// </summary>
    public static readonly Material LampMaterial = new("traffic lamps", Color.White) { Unlit = true };

    public static readonly Material BrakeMaterial = new("traffic brake lamps", Color.White) { Unlit = true };

    private static readonly Color Glass = Color.FromHex("#2a3946");
    private static readonly Color Trim = Color.FromHex("#1d1e21");
    private static readonly Color Cargo = Color.FromHex("#d9d9d2");
    private static readonly Color TyreColour = Color.FromHex("#141416");
    private static readonly Color RimColour = Color.FromHex("#aeb2b8");
    private static readonly Color HubColour = Color.FromHex("#4a4d52");
    private static readonly Color HeadLampColour = Color.FromHex("#fff5d6");
    private static readonly Color TailLampColour = Color.FromHex("#6e1010");
    private static readonly Color BrakeLampColour = Color.FromHex("#ff2a1c");

    /// <summary>
    /// The int in the key is a paint index already wrapped into the model's range; with a raw index
    /// the same body could be built and kept more than once.
    /// </summary>
    private static readonly BuiltOnce<(TrafficVehicleModel Model, int Paint), Mesh> Bodies = new();
    private static readonly BuiltOnce<TrafficVehicleModel, ModelMeshes> Shared = new();

    /// <summary>
    /// A traffic vehicle of <paramref name="model"/> in paint <paramref name="paint"/> (an index
    /// into the model's paints, wrapped), standing at the parent's origin. It moves once its
    /// follower has a path and has been started.
    /// </summary>
    public static TrafficVehicleController Create(World world, string name, TrafficVehicleModel model, int paint, GameObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(model);
        var meshes = MeshesOf(model);
        // The tag is set here although the controller's Start sets it too: other vehicles' sensors
        // go by it, and this way they recognise a vehicle whose controller has not started yet.
        var root = new GameObject(world, name) { Tag = TrafficVehicleController.TAG, Layer = TrafficLayers.VEHICLES };
        if (parent is not null)
        {
            root.Transform.SetParent(parent.Transform, false);
        }
        var body = root.AddComponent<Rigidbody>();
        // The path follower moves the vehicle, so forces and gravity must not.
        body.IsKinematic = true;
        body.UseGravity = false;
        var size = model.Size;
        // The collider starts half a wheel radius above the ground and ends at the model's full
        // height. With a radius of 0.3 and a height of 1.5, bottom is 0.15, the box is 1.35 high
        // and its centre lies at 0.825, so it spans 0.15 to 1.5.
        var bottom = model.WheelRadius * 0.5f;
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(size.X, size.Y - bottom, size.Z);
        box.Center = new Vector3(0f, bottom + (size.Y - bottom) * 0.5f, 0f);

        var bodyObject = Child(root, "Body", Vector3.Zero);
        Render(bodyObject, BodyOf(model, paint), BodyMaterial);
        ShadowBuilder.Add(bodyObject, new Vector2(size.X, size.Z), 0.05f);
        Render(Child(root, "Lamps", Vector3.Zero), meshes.Lamps, LampMaterial);
        var brake = Render(Child(root, BrakeLampsName, Vector3.Zero), meshes.BrakeLamps, BrakeMaterial);
        // The brake lamps start dark. They have a renderer of their own, handed to
        // TrafficVehicleLooks below, so they can be switched without touching the tail lamps.
        brake.Enabled = false;
        // Two wheels per axle, in axle order: index a * 2 is the wheel at -x and a * 2 + 1 the one
        // at +x, so axle 1 fills slots 2 and 3.
        var wheels = new Transform[model.Axles.Length * 2];
        for (var a = 0; a < model.Axles.Length; a++)
        {
            for (var side = 0; side < 2; side++)
            {
                var x = (side == 0 ? -0.5f : 0.5f) * model.Track;
                // The wheel's centre is one radius up, which puts its lowest point at y = 0, the
                // level of the vehicle's origin.
                var wheel = Child(root, "Wheel", new Vector3(x, model.WheelRadius, model.Axles[a]));
                var wheelRenderer = Render(wheel, meshes.Wheel, BodyMaterial);
                wheelRenderer.FarMesh = meshes.FarWheel;
                wheelRenderer.FarDistance = FarWheelDistance;
                wheels[a * 2 + side] = wheel.Transform;
            }
        }

        // The position is the box's centre, hence half the radar's length: the volume runs from
        // 0.05 to 3.55 m ahead of the nose and, being 1.7 high round 1.15, from 0.3 to 2 m above
        // the ground. Child sets the parent before the Radar component is added, and Radar.Awake
        // relies on that parent to know its own vehicle.
        var radarObject = Child(root, RadarName, new Vector3(0f, 1.15f, model.HalfLength + RadarGap + RadarLength * 0.5f));
        // A layer apart from the vehicle's: TrafficLayers.Apply keeps sensors from meeting each
        // other, so a radar reacts to vehicles and not to their radars.
        radarObject.Layer = TrafficLayers.SENSORS;
        var radarBody = radarObject.AddComponent<Rigidbody>();
        radarBody.IsKinematic = true;
        radarBody.UseGravity = false;
        var sensor = radarObject.AddComponent<BoxCollider>();
        sensor.IsTrigger = true;
        // 0.1 m wider than the vehicle on either side.
        sensor.Size = new Vector3(size.X + 0.2f, 1.7f, RadarLength);
        var radar = radarObject.AddComponent<Radar>();

        // CURVED is only the starting value: TrafficSystem.Start writes the placement's own type
        // over it before the vehicle is placed.
        var follower = root.AddComponent(new PathFollower { type = PathFollower.Type.CURVED, rotationSpeed = model.TurnRate });
        // With follower and radar given here, the controller's Start has no need to search for
        // them.
        var controller = root.AddComponent(new TrafficVehicleController { pathFollower = follower, radar = radar });
        root.AddComponent<MovingEngineSound>();
        root.AddComponent(new TrafficVehicleLooks { model = model, wheels = wheels, brakeLamps = brake, follower = follower });
        return controller;
    }

    /// <summary>The body of a model in one paint, shared by every vehicle that looks like it.</summary>
    public static Mesh BodyOf(TrafficVehicleModel model, int paint)
    {
        // C#'s remainder keeps the sign of the dividend, so one % is not enough for a negative
        // paint. With 5 paints, -1 gives -1, then 4, then 4; 7 gives 2, then 7, then 2. The model
        // must have at least one paint, or the division by zero throws.
        var index = ((paint % model.Paints.Length) + model.Paints.Length) % model.Paints.Length;
        return Bodies.Get((model, index), static k => MeshFactory.Combine(k.Model.Name + " body " + k.Paint, BodyParts(k.Model, k.Model.Paints[k.Paint]).ToArray()));
    }

    private static ModelMeshes MeshesOf(TrafficVehicleModel model) => Shared.Get(model, static m => new ModelMeshes(m));

    /// <summary>The painted, glazed and trimmed boxes of a body style, each with its colour in its vertices.</summary>
    private static List<(Mesh, Matrix4x4)> BodyParts(TrafficVehicleModel model, Color paint)
    {
        var parts = new List<(Mesh, Matrix4x4)>();
        var w = model.Size.X;
        var h = model.Size.Y;
        var l = model.Size.Z;
        var half = l * 0.5f;
        // Bodies begin at axle height, so the lower half of each wheel shows beneath them.
        var lift = model.WheelRadius;
        void Add(Vector3 size, Vector3 centre, Color colour) => parts.Add((Painted(MeshFactory.Box(size), colour), Matrix4x4.CreateTranslation(centre)));

        // A new kind needs a case here: without one the list stays empty and the body has no
        // parts.
        switch (model.Kind)
        {
            case TrafficVehicleKind.CAR:
            {
                const float bodyHeight = 0.68f;
                // What is left above the lower body, less 0.05 for the roof. With h = 1.5 and lift
                // = 0.3 the cabin is 0.47 high and spans 0.98 to 1.45, while the roof panel spans
                // 1.44 to 1.5, so the two overlap by 1 cm and leave no gap. The model must be more
                // than 0.73 taller than its wheel radius.
                var cabinHeight = h - lift - bodyHeight - 0.05f;
                // Negative, so the cabin sits a little to the rear and the bonnet is longer than
                // the boot.
                var cabinZ = -0.06f * l;
                Add(new Vector3(w, bodyHeight, l), new Vector3(0f, lift + bodyHeight * 0.5f, 0f), paint);
                Add(new Vector3(w - 0.16f, cabinHeight, l * 0.52f), new Vector3(0f, lift + bodyHeight + cabinHeight * 0.5f, cabinZ), Glass);
                Add(new Vector3(w - 0.14f, 0.06f, l * 0.42f), new Vector3(0f, h - 0.03f, cabinZ), paint);
                // Pillars between the windows, so the glasshouse reads as a car's.
                Add(new Vector3(w - 0.12f, cabinHeight, 0.1f), new Vector3(0f, lift + bodyHeight + cabinHeight * 0.5f, cabinZ + l * 0.2f), paint);
                // The pillars are 0.04 wider than the glass block, so they stand 2 cm proud of it
                // on each side instead of vanishing inside.
                Add(new Vector3(w - 0.12f, cabinHeight, 0.12f), new Vector3(0f, lift + bodyHeight + cabinHeight * 0.5f, cabinZ - l * 0.22f), paint);
                Bumpers(parts, w, lift, half);
                break;
            }
            case TrafficVehicleKind.VAN:
            {
                const float lower = 0.9f;
                var upper = h - lift - lower;
                var upperLength = l * 0.8f;
                // Places the upper body flush with the tail, leaving the front fifth as a bonnet.
                // At l = 5 it is 4 long with its centre at -0.5, so front is 1.5 and the bonnet
                // runs from there to 2.5.
                var upperZ = -half + upperLength * 0.5f;
                var front = upperZ + upperLength * 0.5f;
                Add(new Vector3(w, lower, l), new Vector3(0f, lift + lower * 0.5f, 0f), paint);
                Add(new Vector3(w, upper, upperLength), new Vector3(0f, lift + lower + upper * 0.5f, upperZ), paint);
                Add(new Vector3(w - 0.12f, upper * 0.55f, 0.04f), new Vector3(0f, lift + lower + upper * 0.6f, front + 0.01f), Glass);
                // One box makes the windows of both sides: it passes through the whole van and
                // sticks out 1 cm left and right.
                Add(new Vector3(w + 0.02f, upper * 0.5f, 0.9f), new Vector3(0f, lift + lower + upper * 0.62f, front - 0.55f), Glass);
                Bumpers(parts, w, lift, half);
                break;
            }
            case TrafficVehicleKind.BUS:
            case TrafficVehicleKind.COACH:
            {
                var coach = model.Kind == TrafficVehicleKind.COACH;
                var bodyHeight = h - lift;
                Add(new Vector3(w, bodyHeight, l), new Vector3(0f, lift + bodyHeight * 0.5f, 0f), paint);
                // Both band heights are measured from the ground, not from lift, so the wheel size
                // does not move the windows.
                var bandLow = coach ? 1.55f : 1.2f;
                var bandTop = h - (coach ? 0.35f : 0.45f);
                // Shorter than the body by 1.4 and shifted back by 0.3, the band stops 1 m short
                // of the front and 0.4 m short of the rear.
                Add(new Vector3(w + 0.02f, bandTop - bandLow, l - 1.4f), new Vector3(0f, (bandLow + bandTop) * 0.5f, -0.3f), Glass);
                Add(new Vector3(w - 0.25f, bandTop - 0.7f, 0.04f), new Vector3(0f, (0.7f + bandTop) * 0.5f, half + 0.01f), Glass);
                Add(new Vector3(w + 0.03f, 0.12f, l - 0.2f), new Vector3(0f, bandLow - 0.25f, 0f), coach ? Cargo : Trim);
                Bumpers(parts, w, lift, half);
                break;
            }
            case TrafficVehicleKind.LORRY:
            {
                const float cabLength = 2.2f;
                // Puts the cab's roof 2.55 above the ground whatever the wheel radius.
                var cabHeight = 2.55f - lift;
                var cabZ = half - cabLength * 0.5f;
                // Leaves 0.3 between cab and cargo box. At l = 8 the cab spans z 1.8 to 4 and the
                // box -4 to 1.5. The model must be longer than 2.5 for any box to remain.
                var boxLength = l - cabLength - 0.3f;
                var boxBottom = lift + 0.3f;
                Add(new Vector3(w - 0.6f, 0.3f, l - 0.2f), new Vector3(0f, lift + 0.15f, 0f), Trim);
                Add(new Vector3(w - 0.05f, cabHeight, cabLength), new Vector3(0f, lift + cabHeight * 0.5f, cabZ), paint);
                Add(new Vector3(w - 0.3f, cabHeight * 0.38f, 0.04f), new Vector3(0f, lift + cabHeight * 0.7f, half + 0.01f), Glass);
                Add(new Vector3(w - 0.03f, cabHeight * 0.34f, cabLength * 0.55f), new Vector3(0f, lift + cabHeight * 0.7f, cabZ + 0.2f), Glass);
                Add(new Vector3(w, h - boxBottom, boxLength), new Vector3(0f, boxBottom + (h - boxBottom) * 0.5f, -half + boxLength * 0.5f), Cargo);
                Bumpers(parts, w, lift, half);
                break;
            }
        }
        return parts;
    }

    /// <summary>
    /// One mesh placed twice, front and rear. Each bumper reaches 0.12 beyond the body's end, in
    /// looks only: the collider in Create stops at the model's length.
    /// </summary>
    private static void Bumpers(List<(Mesh, Matrix4x4)> parts, float width, float lift, float half)
    {
        var bumper = Painted(MeshFactory.Box(width + 0.04f, 0.18f, 0.16f), Trim);
        parts.Add((bumper, Matrix4x4.CreateTranslation(0f, lift + 0.1f, half + 0.04f)));
        parts.Add((bumper, Matrix4x4.CreateTranslation(0f, lift + 0.1f, -half - 0.04f)));
    }

    /// <summary>A copy of a mesh with every vertex in one colour.</summary>
    internal static Mesh Painted(Mesh mesh, Color colour)
    {
        // One colour per vertex, so the array must be as long as the vertex array.
        var colours = new Color[mesh.Vertices.Length];
        Array.Fill(colours, colour);
        var painted = new Mesh(mesh.Name);
        painted.Set(mesh.Vertices, mesh.Normals, mesh.Uv, mesh.Indices, colours);
        return painted;
    }

    private static GameObject Child(GameObject parent, string name, Vector3 at)
    {
        var go = new GameObject(parent.World, name);
        // Parented without keeping the world pose, then placed, so the offset is in the parent's
        // frame wherever the parent stands.
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = at;
        return go;
    }

    private static MeshRenderer Render(GameObject go, Mesh mesh, Material material)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }

    // Past this a wheel is under ten pixels across at 1280x720: its tyre and rim with half the
    // sides and no hub bar look the same, at half the triangles.
    private const float FarWheelDistance = 40f;

    /// <summary>The meshes every vehicle of one model shares, whatever its paint.</summary>
    private sealed class ModelMeshes
    {
        public readonly Mesh Wheel;
        public readonly Mesh FarWheel;
        public readonly Mesh Lamps;
        public readonly Mesh BrakeLamps;

        public ModelMeshes(TrafficVehicleModel model)
        {
            var r = model.WheelRadius;
            var width = model.Kind == TrafficVehicleKind.CAR ? 0.21f : 0.3f;
            // Rim and hub bar are wider than the tyre by 0.02 and 0.04, so each stands 1 cm
            // further out than the part beneath it and stays visible.
            Wheel = MeshFactory.Combine(model.Name + " wheel",
                (Painted(MeshFactory.Cylinder(r, width, 16, MeshFactory.Axis.X), TyreColour), Matrix4x4.Identity),
                (Painted(MeshFactory.Cylinder(r * 0.62f, width + 0.02f, 10, MeshFactory.Axis.X), RimColour), Matrix4x4.Identity),
                // A hub bar across the rim shows the wheel turning.
                (Painted(MeshFactory.Box(width + 0.04f, r * 1.1f, 0.1f), HubColour), Matrix4x4.Identity));
            // Same radius and width as the near wheel, so the size does not jump when the renderer
            // changes over.
            FarWheel = MeshFactory.Combine(model.Name + " far wheel",
                (Painted(MeshFactory.Cylinder(r, width, 8, MeshFactory.Axis.X), TyreColour), Matrix4x4.Identity),
                (Painted(MeshFactory.Cylinder(r * 0.62f, width + 0.02f, 6, MeshFactory.Axis.X), RimColour), Matrix4x4.Identity));

            var half = model.HalfLength;
            // Lamp centres lie 0.28 in from the sides. At a width of 1.8 that is x = 0.62, and a
            // lamp 0.34 wide spans 0.45 to 0.79, inside the body's edge at 0.9.
            var side = model.Width * 0.5f - 0.28f;
            var y = model.Kind == TrafficVehicleKind.CAR ? r + 0.45f : r + 0.4f;
            var lamp = MeshFactory.Box(0.34f, 0.14f, 0.05f);
            var head = Painted(lamp, HeadLampColour);
            var tail = Painted(lamp, TailLampColour);
            Lamps = MeshFactory.Combine(model.Name + " lamps",
                (head, Matrix4x4.CreateTranslation(-side, y, half + 0.02f)),
                (head, Matrix4x4.CreateTranslation(side, y, half + 0.02f)),
                (tail, Matrix4x4.CreateTranslation(-side, y, -half - 0.02f)),
                (tail, Matrix4x4.CreateTranslation(side, y, -half - 0.02f)));
            // Slightly larger than a tail lamp and set further back: its outer face lies 0.065
            // behind the body against the tail lamp's 0.045, so when switched on it covers the
            // tail lamp completely.
            var brake = Painted(MeshFactory.Box(0.36f, 0.16f, 0.03f), BrakeLampColour);
            BrakeLamps = MeshFactory.Combine(model.Name + " brake lamps",
                (brake, Matrix4x4.CreateTranslation(-side, y, -half - 0.05f)),
                (brake, Matrix4x4.CreateTranslation(side, y, -half - 0.05f)));
        }
    }
}
