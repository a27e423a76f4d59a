using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Content;

namespace Roadwise.Game.Rules;

/// <summary>
/// A parked car to overtake, as scene data: the shapes of the drivable cars, but nothing that
/// drives; static colliders for the body and the cabin and static meshes. It is tagged as traffic,
/// so hitting it is a crash and the traffic queues behind it, and it sits on the vehicles' layer
/// the overtaking rays look for. Its origin is on the road, its nose along its +z.
/// </summary>
public static class ParkedCarBuilder
{
    public static readonly string TAG = "traffic_vehicle";

    /// <summary>The looks a parked car can have, by the index a level gives.</summary>
    public static IReadOnlyList<VehicleTuning> Looks => VehicleModels.ParkedLooks;

    private static readonly Material Glass = new("parked glass", new Color(0.16f, 0.22f, 0.28f));
    private static readonly Material Tyre = new("parked tyre", new Color(0.08f, 0.08f, 0.09f));
    private static readonly Material Rim = new("parked rim", new Color(0.70f, 0.72f, 0.75f));
    private static readonly Material Trim = new("parked trim", new Color(0.12f, 0.12f, 0.13f));
    private static readonly Material HeadLamp = new("parked head lamp", new Color(0.78f, 0.78f, 0.74f));
    private static readonly Material TailLamp = new("parked tail lamp", new Color(0.45f, 0.04f, 0.04f));

    private static readonly BuiltOnce<VehicleTuning, Parts> Built = new();

    /// <summary>A parked car of look <paramref name="look"/> (an index into <see cref="Looks"/>, wrapped around).</summary>
    public static GameObject Create(World world, string name, Vector3 position, float yawDegrees, int look = 0, GameObject? parent = null) =>
        Create(world, name, position, yawDegrees, Looks[((look % Looks.Count) + Looks.Count) % Looks.Count], parent);

    /// <summary>
    /// A parked car shaped by <paramref name="look"/> at <paramref name="position"/> (on the road,
    /// local to the parent), its nose towards <paramref name="yawDegrees"/>.
    /// </summary>
    public static GameObject Create(World world, string name, Vector3 position, float yawDegrees, VehicleTuning look, GameObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(look);
        var parts = PartsOf(look);
        var root = new GameObject(world, name) { Tag = TAG, Layer = OvertakeChecker.VEHICLE_LAYER };
        if (parent is not null)
        {
            root.Transform.SetParent(parent.Transform, false);
        }
        root.Transform.LocalPosition = position;
        root.Transform.LocalRotation = MathUtil.FromEulerDegrees(0f, yawDegrees, 0f);

        var bodyY = look.BodyLift + look.BodySize.Y * 0.5f;
        var cabinY = look.BodyLift + look.BodySize.Y + look.CabinSize.Y * 0.5f;
        // Both shapes on the root, so whatever touches the car meets its tag and its layer.
        var body = root.AddComponent<BoxCollider>();
        body.Size = look.BodySize;
        body.Center = new Vector3(0f, bodyY, 0f);
        var cabin = root.AddComponent<BoxCollider>();
        cabin.Size = look.CabinSize;
        cabin.Center = new Vector3(0f, cabinY, look.CabinOffsetZ);

        Part(root, "Body", new Vector3(0f, bodyY, 0f), parts.Body, parts.Paint);
        Part(root, "Cabin", new Vector3(0f, cabinY, look.CabinOffsetZ), parts.Cabin, Glass);
        Part(root, "Roof", new Vector3(0f, cabinY + look.CabinSize.Y * 0.5f, look.CabinOffsetZ), parts.Roof, parts.Paint);
        var halfLength = look.BodySize.Z * 0.5f;
        var bumperY = look.BodyLift + 0.12f;
        Part(root, "FrontBumper", new Vector3(0f, bumperY, halfLength + 0.04f), parts.Bumper, Trim);
        Part(root, "RearBumper", new Vector3(0f, bumperY, -halfLength - 0.04f), parts.Bumper, Trim);
        for (var i = 0; i < 4; i++)
        {
            var x = (i % 2 == 0 ? -1f : 1f) * look.Track * 0.5f;
            var z = (i < 2 ? 1f : -1f) * look.Wheelbase * 0.5f;
            var centre = new Vector3(x, look.WheelCenterHeight, z);
            Part(root, "Tyre", centre, parts.Tyre, Tyre);
            Part(root, "Rim", centre, parts.Rim, Rim);
        }
        var lampY = look.BodyLift + look.BodySize.Y * 0.62f;
        var side = look.BodySize.X * 0.5f - 0.26f;
        Part(root, "HeadLampL", new Vector3(-side, lampY, halfLength + 0.01f), parts.Lamp, HeadLamp);
        Part(root, "HeadLampR", new Vector3(side, lampY, halfLength + 0.01f), parts.Lamp, HeadLamp);
        Part(root, "TailLampL", new Vector3(-side, lampY, -halfLength - 0.01f), parts.Lamp, TailLamp);
        Part(root, "TailLampR", new Vector3(side, lampY, -halfLength - 0.01f), parts.Lamp, TailLamp);
        return root;
    }

    private static Parts PartsOf(VehicleTuning look) => Built.Get(look, static l => new Parts(l));

    private static void Part(GameObject root, string name, Vector3 position, Mesh mesh, Material material) =>
        MeshRenderer.AddTo(root.AddChild(name, position), mesh, material, isStatic: true);

    /// <summary>The meshes and paint of one look, made once and shared by every car of it.</summary>
    private sealed class Parts(VehicleTuning look)
    {
        public readonly Material Paint = new(look.Name + " paint", look.PaintColor);
        public readonly Mesh Body = MeshFactory.Box(look.BodySize, look.Name + " body");
        public readonly Mesh Cabin = MeshFactory.Box(look.CabinSize, look.Name + " cabin");
        public readonly Mesh Roof = MeshFactory.Box(new Vector3(look.CabinSize.X + 0.02f, 0.06f, look.CabinSize.Z * 0.82f), look.Name + " roof");
        public readonly Mesh Bumper = MeshFactory.Box(new Vector3(look.BodySize.X + 0.04f, 0.18f, 0.16f), look.Name + " bumper");
        public readonly Mesh Tyre = MeshFactory.Cylinder(look.WheelRadius, look.WheelWidth, 18, MeshFactory.Axis.X, look.Name + " tyre");
        public readonly Mesh Rim = MeshFactory.Cylinder(look.WheelRadius * 0.62f, look.WheelWidth + 0.02f, 12, MeshFactory.Axis.X, look.Name + " rim");
        public readonly Mesh Lamp = MeshFactory.Box(new Vector3(0.34f, 0.12f, 0.05f), "lamp");
    }
}
