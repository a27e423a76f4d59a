using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Common;

namespace Roadwise.Game.Traffic;

/// <summary>
/// Builds pedestrians: a trigger tagged "pedestrian" the height of a person, its
/// <see cref="PedestrianController"/>, and a low-poly figure whose arms and legs swing as it walks
/// (<see cref="WalkCycle"/>). A figure is five vertex-coloured meshes, shared by everyone dressed
/// alike, drawn with one material.
/// </summary>
public static class PedestrianBuilder
{
    /// <summary>Walking pace of a person, metres (and traffic speed units) per second.</summary>
    public const float WalkingSpeed = 1.4f;

    /// <summary>How quickly a pedestrian turns towards its next node (interpolation factor per second).</summary>
    public const float TurnRate = 6f;

    public const float Height = 1.72f;

    public static readonly Material Material = new("pedestrians", Color.White);

    public static IReadOnlyList<Color> Shirts { get; } =
    [
        Color.FromHex("#c23b32"), Color.FromHex("#2d5fa8"), Color.FromHex("#e6c23a"), Color.FromHex("#3f8a4c"),
        Color.FromHex("#f2f0ea"), Color.FromHex("#7b3f8f"), Color.FromHex("#e07b2c"), Color.FromHex("#39a0a8"),
    ];

    public static IReadOnlyList<Color> Trousers { get; } =
    [
        Color.FromHex("#2b3550"), Color.FromHex("#3b3b3f"), Color.FromHex("#6b5a45"), Color.FromHex("#8c8f94"), Color.FromHex("#1e2430"),
    ];

    public static IReadOnlyList<Color> Skins { get; } =
    [
        Color.FromHex("#f1c9a5"), Color.FromHex("#d9a47a"), Color.FromHex("#a86e47"), Color.FromHex("#6e4429"),
    ];

    public static IReadOnlyList<Color> Hair { get; } =
    [
        Color.FromHex("#2a1d15"), Color.FromHex("#6b4423"), Color.FromHex("#c9a35a"), Color.FromHex("#8f8f8f"),
    ];

    private const float HipY = 0.88f;
    private const float HipX = 0.1f;
    private const float ShoulderY = 1.41f;
    private const float ShoulderX = 0.245f;

    private static readonly Color Shoe = Color.FromHex("#1a1a1c");

    private static readonly BuiltOnce<(int Shirt, int Skin, int Hair), Mesh> Bodies = new();
    private static readonly BuiltOnce<(int Shirt, int Skin), Mesh> Arms = new();
    private static readonly BuiltOnce<int, Mesh> Legs = new();

    /// <summary>A pedestrian dressed in <paramref name="clothes"/>, standing at the parent's origin; it walks once its controller has a path and is started.</summary>
    public static PedestrianController Create(World world, string name, Clothes clothes, GameObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var root = new GameObject(world, name) { Tag = PedestrianController.TAG };
        if (parent is not null)
        {
            root.Transform.SetParent(parent.Transform, false);
        }
        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(0.5f, Height, 0.5f);
        trigger.Center = new Vector3(0f, Height * 0.5f, 0f);

        Render(Child(root, "Body", Vector3.Zero), BodyOf(clothes));
        var arm = ArmOf(clothes);
        var leg = LegOf(clothes);
        var limbs = new Transform[4];
        limbs[0] = Render(Child(root, "LegL", new Vector3(-HipX, HipY, 0f)), leg).Transform;
        limbs[1] = Render(Child(root, "LegR", new Vector3(HipX, HipY, 0f)), leg).Transform;
        limbs[2] = Render(Child(root, "ArmL", new Vector3(-ShoulderX, ShoulderY, 0f)), arm).Transform;
        limbs[3] = Render(Child(root, "ArmR", new Vector3(ShoulderX, ShoulderY, 0f)), arm).Transform;

        var walker = root.AddComponent(new PedestrianController { speed = WalkingSpeed, rotationSpeed = TurnRate });
        root.AddComponent(new WalkCycle { legLeft = limbs[0], legRight = limbs[1], armLeft = limbs[2], armRight = limbs[3] });
        return walker;
    }

    /// <summary>Clothes, skin and hair drawn from the traffic's random source.</summary>
    public static Clothes Dress(TrafficRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        return new Clothes(random.Next(Shirts.Count), random.Next(Trousers.Count), random.Next(Skins.Count), random.Next(Hair.Count));
    }

    private static Mesh BodyOf(Clothes c) => Bodies.Get((c.Shirt, c.Skin, c.Hair), static k => MeshFactory.Combine("pedestrian body",
        (TrafficVehicleBuilder.Painted(MeshFactory.Box(0.38f, 0.56f, 0.22f), Shirts[k.Shirt]), new Vector3(0f, 1.16f, 0f)),
        (TrafficVehicleBuilder.Painted(MeshFactory.Box(0.09f, 0.06f, 0.09f), Skins[k.Skin]), new Vector3(0f, 1.47f, 0f)),
        (TrafficVehicleBuilder.Painted(MeshFactory.Box(0.2f, 0.23f, 0.22f), Skins[k.Skin]), new Vector3(0f, 1.6f, 0f)),
        (TrafficVehicleBuilder.Painted(MeshFactory.Box(0.215f, 0.07f, 0.235f), Hair[k.Hair]), new Vector3(0f, 1.715f, -0.005f))));

    // Hangs down from its pivot at the shoulder.
    private static Mesh ArmOf(Clothes c) => Arms.Get((c.Shirt, c.Skin), static k => MeshFactory.Combine("pedestrian arm",
        (TrafficVehicleBuilder.Painted(MeshFactory.Box(0.1f, 0.56f, 0.11f), Shirts[k.Shirt]), new Vector3(0f, -0.28f, 0f)),
        (TrafficVehicleBuilder.Painted(MeshFactory.Box(0.08f, 0.1f, 0.09f), Skins[k.Skin]), new Vector3(0f, -0.61f, 0f))));

    // Hangs down from its pivot at the hip, the shoe pointing forward.
    private static Mesh LegOf(Clothes c) => Legs.Get(c.Trousers, static trousers => MeshFactory.Combine("pedestrian leg",
        (TrafficVehicleBuilder.Painted(MeshFactory.Box(0.15f, 0.8f, 0.17f), Trousers[trousers]), new Vector3(0f, -0.4f, 0f)),
        (TrafficVehicleBuilder.Painted(MeshFactory.Box(0.15f, 0.08f, 0.27f), Shoe), new Vector3(0f, -0.84f, 0.04f))));

    private static GameObject Child(GameObject parent, string name, Vector3 at)
    {
        var go = new GameObject(parent.World, name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = at;
        return go;
    }

    private static GameObject Render(GameObject go, Mesh mesh)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = Material;
        return go;
    }

    /// <summary>Indices into <see cref="Shirts"/>, <see cref="Trousers"/>, <see cref="Skins"/> and <see cref="Hair"/>.</summary>
    public readonly record struct Clothes(int Shirt, int Trousers, int Skin, int Hair);
}
