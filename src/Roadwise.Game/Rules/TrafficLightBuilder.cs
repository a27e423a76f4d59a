using System.Numerics;
using Roadwise.Engine;

namespace Roadwise.Game.Rules;

/// <summary>
/// A traffic light as scene data: a pole, a head on top and the five bulb children the light
/// expects, with <see cref="Semaphore"/> on the light's root. The light stands at its parent's
/// origin and faces its parent's -z, towards traffic driving along +z.
/// </summary>
public static class TrafficLightBuilder
{
    public const float POLE_HEIGHT = 2.6f;

    public const float HEAD_HEIGHT = 0.95f;

    public const float HEAD_DEPTH = 0.28f;

    /// <summary>Vertical distance between bulb centres.</summary>
    public const float BULB_SPACING = 0.3f;

    private const float PoleRadius = 0.07f;

    private const float HeadWidth = 0.34f;

    private const float BulbRadius = 0.11f;

    private static readonly Mesh PoleMesh = MeshFactory.Cylinder(PoleRadius, POLE_HEIGHT, 10, MeshFactory.Axis.Y, "light pole");

    private static readonly Mesh HeadMesh = MeshFactory.Box(new Vector3(HeadWidth, HEAD_HEIGHT, HEAD_DEPTH), "light head");

    // A bulb is a few pixels across from a car: eight sides look as round as twelve.
    private static readonly Mesh BulbMesh = MeshFactory.Sphere(BulbRadius, 8, 6, "light bulb");

    /// <summary>Past this a bulb is about a pixel across and is left out.</summary>
    private const float BulbCullDistance = 120f;

    private static readonly Material PoleMaterial = new("light pole", new Color(0.32f, 0.34f, 0.36f));

    private static readonly Material HeadMaterial = new("light head", new Color(0.12f, 0.12f, 0.13f));

    /// <summary>The dark copies that stand in for a bulb in the scene until the light takes over.</summary>
    private static readonly Material DarkBulb = new("bulb glass", new Color(0.06f, 0.06f, 0.07f));

    /// <summary>Builds the light of one gate as a child of <paramref name="parent"/>.</summary>
    public static Semaphore Build(GameObject parent, int gateIndex, SemaphoreMaterialsHolder? materials)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var world = parent.World;
        var root = Child(world, parent, "Semaphore" + gateIndex, Vector3.Zero);

        var pole = Child(world, root, "Pole", new Vector3(0f, POLE_HEIGHT * 0.5f, 0f));
        pole.Tag = "obstacle";
        pole.AddComponent<BoxCollider>().Size = new Vector3(PoleRadius * 2f, POLE_HEIGHT, PoleRadius * 2f);
        Render(pole, PoleMesh, PoleMaterial, isStatic: true);

        var headCentre = POLE_HEIGHT + HEAD_HEIGHT * 0.5f;
        var head = Child(world, root, "Head", new Vector3(0f, headCentre, 0f));
        Render(head, HeadMesh, HeadMaterial, isStatic: true);

        // Bulbs half sunk into the face the drivers see; the lit ones sit just proud of the dark copies.
        var face = -HEAD_DEPTH * 0.5f;
        Bulb(world, head, Semaphore.RED_BULB_ON, new Vector3(0f, BULB_SPACING, face - 0.005f));
        Bulb(world, head, Semaphore.RED_BULB_OFF, new Vector3(0f, BULB_SPACING, face));
        Bulb(world, head, Semaphore.YELLOW_BULB, new Vector3(0f, 0f, face - 0.005f));
        Bulb(world, head, Semaphore.GREEN_BULB_ON, new Vector3(0f, -BULB_SPACING, face - 0.005f));
        Bulb(world, head, Semaphore.GREEN_BULB_OFF, new Vector3(0f, -BULB_SPACING, face));

        return root.AddComponent(new Semaphore { materials = materials });
    }

    private static void Bulb(World world, GameObject head, string name, Vector3 position) =>
        Render(Child(world, head, name, position), BulbMesh, DarkBulb, isStatic: false).CullDistance = BulbCullDistance;

    private static GameObject Child(World world, GameObject parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(world, name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    private static MeshRenderer Render(GameObject go, Mesh mesh, Material material, bool isStatic)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.IsStatic = isStatic;
        return r;
    }
}
