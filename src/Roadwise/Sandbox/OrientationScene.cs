using System.Numerics;
using Roadwise.Engine;

namespace Roadwise;

/// <summary>
/// A camera at the origin looking along +Z at a red box off to +X and a white one straight ahead:
/// the red box must show on the right, as in the level data's convention.
/// </summary>
public static class OrientationScene
{
    public static readonly Color RedBox = new(1f, 0f, 0f);

    public static void Build(SceneBuilder scene)
    {
        scene.World.Render.Fog = false;
        var sun = scene.Create("Sun");
        sun.Transform.Rotation = MathUtil.FromEulerDegrees(40f, 20f, 0f);
        sun.AddComponent<Light>();

        var camera = scene.Create("Camera").AddComponent<Camera>();
        camera.ClearMode = CameraClear.Color;
        camera.ClearColor = new Color(0.1f, 0.1f, 0.1f);

        var box = MeshFactory.Box(Vector3.One * 2f);
        Add(scene, "Right", new Vector3(4f, 0f, 12f), box, new Material("red", RedBox) { Unlit = true });
        Add(scene, "Ahead", new Vector3(0f, 0f, 12f), box, new Material("white", Color.White));
    }

    private static void Add(SceneBuilder scene, string name, Vector3 position, Mesh mesh, Material material)
    {
        var go = scene.Create(name);
        go.Transform.Position = position;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
    }
}
