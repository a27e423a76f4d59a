using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Platform;

namespace Roadwise.Game.Scenes;

/// <summary>The person who gets out of the car in free ride: a simple figure with its walking and door components.</summary>
public static class CharacterTemplate
{
    private static readonly Material Shirt = new("character shirt", new Color(0.20f, 0.45f, 0.75f));
    private static readonly Material Trousers = new("character trousers", new Color(0.15f, 0.16f, 0.20f));
    private static readonly Material Skin = new("character skin", new Color(0.90f, 0.72f, 0.58f));

    public static readonly Prefab Walker = new("character", root =>
    {
        var world = root.World;
        Part(world, root, "LegL", new Vector3(-0.1f, 0.42f, 0f), MeshFactory.Box(0.16f, 0.84f, 0.2f, "leg"), Trousers);
        Part(world, root, "LegR", new Vector3(0.1f, 0.42f, 0f), MeshFactory.Box(0.16f, 0.84f, 0.2f, "leg"), Trousers);
        Part(world, root, "Torso", new Vector3(0f, 1.15f, 0f), MeshFactory.Box(0.46f, 0.62f, 0.26f, "torso"), Shirt);
        Part(world, root, "Head", new Vector3(0f, 1.62f, 0f), MeshFactory.Sphere(0.14f, 10, 8, "head"), Skin);
        // A nose, so the way the figure faces can be seen from behind the camera too.
        Part(world, root, "Nose", new Vector3(0f, 1.62f, 0.14f), MeshFactory.Box(0.05f, 0.05f, 0.06f, "nose"), Skin);
        root.AddComponent<ThirdPersonCharacter>();
        root.AddComponent<CharacterEnterExit>();
    });

    private static void Part(World world, GameObject parent, string name, Vector3 position, Mesh mesh, Material material) =>
        MeshRenderer.AddTo(parent.AddChild(name, position), mesh, material);
}
