/*
 * Builds a demo scene in code: lighting and fog, a ground, coloured boxes and a lamp under one
 * parent, an orbiting main camera, and an overhead camera that draws into a texture. Build makes
 * the world objects first and then hands the orbit component and that texture to BuildInterface,
 * because the interface shows the texture and the orbit reports its progress to a bar made there.
 * Once built, the scene runs through its components and the mute listener; nothing in this class
 * is called per frame.
 */
using System.Numerics;
using Roadwise.Engine;

namespace Roadwise;

/// <summary>
/// Until the game's screens exist the window opens here: a ground, a few lit boxes, an orbiting
/// camera, a panel of text in three scripts and a button that counts its clicks.
/// </summary>
public static class SandboxScene
{
    /// <summary>The click button, in canvas units (window pixels at 1280×720): bottom-left corner, 24 in.</summary>
    public static readonly UiRect ButtonRect = new(24f, 720f - 24f - 72f, 260f, 72f);

    public const string Greeting = "驾驶 Привет Çağrı";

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
        // One unit cube serves all the boxes; each gets its size from LocalScale and its colour
        // from its own material.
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
            // Each height in the table is half the box's size (2 high sits at y = 1, 0.8 high at y
            // = 0.4), so the boxes rest on the ground. Keep that when editing a row. The parent is
            // left where it was created, so local positions serve as world ones.
            go.Transform.LocalPosition = position;
            go.Transform.LocalScale = size;
            // Turns each box 17 degrees more than the last: 0, 17, 34, 51, 68.
            go.Transform.LocalEulerAngles = new Vector3(0f, i * 17f, 0f);
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.Mesh = box;
            renderer.Material = new Material($"box {i}", colour);
        }
        var pole = scene.Create("Lamp", boxes);
        pole.Transform.LocalPosition = new Vector3(2f, 0f, 6f);
        var poleRenderer = pole.AddComponent<MeshRenderer>();
        // The pole is 4 high and lifted by 2, so it stands from 0 to 4. The globe spans 3.85 to
        // 4.55 and so overlaps the pole's top, leaving no gap. Combining them lets one renderer
        // and one material draw the lamp.
        poleRenderer.Mesh = MeshFactory.Combine("lamp",
            (MeshFactory.Cylinder(0.12f, 4f, 10), new Vector3(0f, 2f, 0f)),
            (MeshFactory.Sphere(0.35f), new Vector3(0f, 4.2f, 0f)));
        poleRenderer.Material = new Material("lamp", new Color(0.25f, 0.25f, 0.28f)) { Emission = new Color(0.25f, 0.22f, 0.1f) };

        var camera = scene.Create("Camera");
        camera.AddComponent<Camera>().FieldOfView = 55f;
        // OrbitCamera places itself from these values in Start, so the camera needs no position
        // here. The height counts from the centre: 7 above y = 1 puts the eye at y = 8. At the
        // default 6 degrees per second a lap takes a minute.
        var orbit = camera.AddComponent<OrbitCamera>();
        orbit.Radius = 16f;
        orbit.Height = 7f;
        orbit.Centre = new Vector3(0f, 1f, 0f);
        orbit.Angle = 20f;
        camera.AddComponent<ViewClickReporter>();
        camera.AddComponent<SandboxSounds>();

        // A map view from straight above, drawn into a texture the interface shows.
        var minimap = new RenderTexture("minimap", 256, 256);
        var overhead = scene.Create("Minimap camera");
        overhead.Transform.Position = new Vector3(0f, 40f, 0f);
        // A pitch of 90 degrees turns the view from +Z to straight down.
        overhead.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        var mapCamera = overhead.AddComponent<Camera>();
        mapCamera.Orthographic = true;
        mapCamera.OrthographicSize = 12f;
        mapCamera.ClearMode = CameraClear.Color;
        mapCamera.ClearColor = new Color(0.2f, 0.25f, 0.2f);
        mapCamera.TargetTexture = minimap;
        mapCamera.Depth = -1f;

        // Comes last because it needs both the finished orbit component and the texture the
        // overhead camera draws into.
        BuildInterface(world, orbit, minimap);
    }

    private static void BuildInterface(World world, OrbitCamera orbit, Texture minimap)
    {
        // Offsets count from the anchor with y growing downwards, so items at the bottom use a
        // negative y and items on the right a negative x.
        var canvas = UiBuilder.CreateCanvas(world, "Interface");
        var card = UiBuilder.CreatePanel(canvas, "Greeting", UiLayout.At(UiAnchor.TopLeft, new Vector2(24f, 24f), new Vector2(480f, 150f)),
            new Color(0.08f, 0.10f, 0.16f, 0.78f), 14f);
        UiBuilder.CreateLabel(card, "Title", UiLayout.Span(UiAnchor.TopLeft, UiAnchor.TopRight, new Vector2(20f, 12f), new Vector2(-20f, 44f)),
            "Roadwise sandbox", 24f, new Color(0.75f, 0.82f, 0.95f), TextAlignment.MiddleLeft);
        // The top inset of 50 clears the title, which ends at 44. In the 480 by 150 card this
        // leaves 440 by 84 for the greeting.
        UiBuilder.CreateLabel(card, "Languages", UiLayout.Stretch(20f, 50f, 20f, 16f), Greeting, 44f, Color.White, TextAlignment.MiddleLeft);

        // The -24 repeats the bottom margin built into ButtonRect. The two agree at a canvas
        // height of 720, where the button spans y = 624 to 696, so change them together.
        var button = UiBuilder.CreateButton(canvas, "ClickButton",
            UiLayout.At(UiAnchor.BottomLeft, new Vector2(ButtonRect.X, -24f), ButtonRect.Size),
            "Click me", new Color(0.95f, 0.62f, 0.15f), new Color(0.12f, 0.08f, 0.02f), 30f, 12f);
        var clicks = UiBuilder.CreateLabel(canvas, "Clicks",
            UiLayout.At(UiAnchor.BottomLeft, new Vector2(ButtonRect.XMax + 20f, -24f), new Vector2(240f, 72f)),
            "", 32f, Color.White, TextAlignment.MiddleLeft);
        // Dimmed at rest so the hover can brighten it.
        button.NormalColor = new Color(0.88f, 0.88f, 0.88f);
        button.HighlightedColor = Color.White;
        button.PressedColor = new Color(0.65f, 0.65f, 0.65f);
        var counter = button.GameObject.AddComponent<ClickCounter>();
        counter.Button = button;
        counter.Label = clicks;

        var sound = UiBuilder.CreateToggle(canvas, "Mute", UiLayout.At(UiAnchor.BottomRight, new Vector2(-24f, -24f), new Vector2(44f, 44f)),
            false, new Color(0.9f, 0.9f, 0.92f), new Color(0.15f, 0.55f, 0.30f));
        // The toggle's state goes straight into Paused, so switching it off again resumes the
        // sound. It acts on the world's audio as a whole, including what SandboxSounds plays.
        sound.OnValueChanged.AddListener(muted => world.Audio.Paused = muted);
        // The toggle takes up 24 to 68 units from the right edge, so a caption ending at 80 leaves
        // a gap of 12.
        UiBuilder.CreateLabel(canvas, "MuteCaption", UiLayout.At(UiAnchor.BottomRight, new Vector2(-80f, -24f), new Vector2(260f, 44f)),
            "Mute (keys 1-4 play sounds)", 20f, Color.White, TextAlignment.MiddleRight);

        var bar = UiBuilder.CreateFillBar(canvas, "Orbit", UiLayout.At(UiAnchor.TopRight, new Vector2(-24f, 24f), new Vector2(280f, 18f)),
            new Color(0f, 0f, 0f, 0.45f), new Color(0.35f, 0.75f, 0.95f), 0f);
        // Half the bar's height of 18, which makes its ends fully round.
        bar.CornerRadius = 9f;
        var frame = UiBuilder.CreatePanel(canvas, "MinimapFrame", UiLayout.At(UiAnchor.TopRight, new Vector2(-24f, 56f), new Vector2(188f, 188f)),
            new Color(0.08f, 0.10f, 0.16f, 0.78f), 10f);
        // The inset of 6 leaves a 176 by 176 square, the same shape as the 256 by 256 texture, so
        // the map is not stretched.
        UiBuilder.CreateImage(frame, "Minimap", UiLayout.Stretch(6f), minimap, Color.White);
        bar.Padding = 3f;
        // Progress is null until this line, and the orbit skips the bar while it is. From then on
        // the bar gets Angle / 360, about 0.06 at the starting 20 degrees.
        orbit.Progress = bar;
    }

    /// <summary>A soft two-tone checker, so the ground shows its tiling and the fog.</summary>
    private static Texture Checker(string name, float dark)
    {
        // Squares of 32 pixels make a 2 by 2 checker, the smallest that repeats without a seam.
        const int size = 64;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // The parity of column plus row picks the tone: pixel (40, 10) gives 1 + 0, which
                // is odd, so it is dark. With dark at 0.92 the byte is 234, the fraction being cut
                // off.
                var shade = ((x / 32) + (y / 32)) % 2 == 0 ? 1f : dark;
                // Rows follow one another at four bytes a pixel: x = 3, y = 2 starts at (2 * 64 +
                // 3) * 4 = 524.
                var i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = (byte)(255 * shade);
                pixels[i + 3] = 255;
            }
        }
        return Texture.FromPixels(name, size, size, pixels);
    }
}
