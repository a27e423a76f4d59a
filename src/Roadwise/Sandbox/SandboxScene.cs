using System.Numerics;
using Roadwise.Engine;

namespace Roadwise;

/// <summary>
/// Until the game's screens exist the window opens here: a ground, a few lit boxes, an orbiting
/// camera, a panel of text in three scripts and a button that counts its clicks.
/// </summary>
public static class SandboxScene
{
    public static void Build(SceneBuilder scene)
    {
        var world = scene.World;
        world.Render.Ambient = new Color(0.40f, 0.43f, 0.50f);
        world.Render.FogStart = 60f;
        world.Render.FogEnd = 160f;

        var sun = scene.Create("Sun");
        sun.Transform.Rotation = MathUtil.FromEulerDegrees(50f, 30f, 0f);
        sun.AddComponent<Light>().Intensity = 1.05f;

        var ground = scene.Create("Ground");
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.Mesh = MeshFactory.Plane(200f, 200f, new Vector2(20f, 20f));
        groundRenderer.Material = new Material("grass", new Color(0.36f, 0.55f, 0.30f)) { Texture = Checker("grass", 0.92f) };
        groundRenderer.IsStatic = true;

        var boxes = scene.Create("Boxes");
        var box = MeshFactory.Box(Vector3.One);
        (Vector3 Position, Vector3 Size, Color Colour)[] layout =
        [
            (new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f), new Color(0.85f, 0.20f, 0.18f)),
            (new Vector3(5f, 0.75f, 3f), new Vector3(1.5f, 1.5f, 1.5f), new Color(0.20f, 0.45f, 0.85f)),
            (new Vector3(-4f, 1.5f, 4f), new Vector3(1.2f, 3f, 1.2f), new Color(0.95f, 0.80f, 0.20f)),
            (new Vector3(-5f, 0.5f, -3f), new Vector3(3f, 1f, 1.5f), new Color(0.90f, 0.90f, 0.92f)),
            (new Vector3(3f, 0.4f, -5f), new Vector3(0.8f, 0.8f, 0.8f), new Color(0.55f, 0.30f, 0.75f)),
        ];
        for (var i = 0; i < layout.Length; i++)
        {
            var (position, size, colour) = layout[i];
            var go = scene.Create($"Box {i}", boxes);
            go.Transform.LocalPosition = position;
            go.Transform.LocalScale = size;
            go.Transform.LocalEulerAngles = new Vector3(0f, i * 17f, 0f);
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.Mesh = box;
            renderer.Material = new Material($"box {i}", colour);
        }
        var pole = scene.Create("Lamp", boxes);
        pole.Transform.LocalPosition = new Vector3(2f, 0f, 6f);
        var poleRenderer = pole.AddComponent<MeshRenderer>();
        poleRenderer.Mesh = MeshFactory.Combine("lamp",
            (MeshFactory.Cylinder(0.12f, 4f, 10), new Vector3(0f, 2f, 0f)),
            (MeshFactory.Sphere(0.35f), new Vector3(0f, 4.2f, 0f)));
        poleRenderer.Material = new Material("lamp", new Color(0.25f, 0.25f, 0.28f)) { Emission = new Color(0.25f, 0.22f, 0.1f) };

        var camera = scene.Create("Camera");
        camera.AddComponent<Camera>().FieldOfView = 55f;
        var orbit = camera.AddComponent<OrbitCamera>();
        orbit.Radius = 16f;
        orbit.Height = 7f;
        orbit.Centre = new Vector3(0f, 1f, 0f);
        orbit.Angle = 20f;
    }

    /// <summary>A soft two-tone checker, so the ground shows its tiling and the fog.</summary>
    private static Texture Checker(string name, float dark)
    {
        const int size = 64;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var shade = ((x / 32) + (y / 32)) % 2 == 0 ? 1f : dark;
                var i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = (byte)(255 * shade);
                pixels[i + 3] = 255;
            }
        }
        return Texture.FromPixels(name, size, size, pixels);
    }
}
