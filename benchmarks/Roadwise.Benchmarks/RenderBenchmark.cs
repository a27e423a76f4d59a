/*
 * Draws one field of boxes twice in the same process, first through DesktopHost and then through
 * BareLoop, and compares the frame times. Run parses the options, secures a display and has
 * BuildField lay out the world, which also lists the single pieces for the bare side before
 * batching. RunOurs gathers its samples in a handler on the host's FrameDrawn event; Run then
 * takes camera, light and render settings from the same world for the bare loop. The exit code is
 * 2 for bad arguments, 1 when a side measured nothing, otherwise 0, even without a display.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Roadwise.Desktop;
using Roadwise.Engine;
using EngineCamera = Roadwise.Engine.Camera;
using EngineColor = Roadwise.Engine.Color;
using EngineMaterial = Roadwise.Engine.Material;

namespace Roadwise.Benchmarks;

/// <summary>
/// The window's renderer against <see cref="BareLoop"/>: the same 2,000 boxes in view at 1280×720
/// with our shader on both sides, ours merged into static geometry by <see cref="StaticBatcher"/>,
/// the bare loop drawing the one box mesh once per box. Prints the median frame time of each,
/// their ratio and the draw calls per frame. Needs an X display; without DISPLAY it starts its own
/// Xvfb. <c>render [--frames N] [--boxes N] [--antialiasing auto|msaa|edge|off] [--bare-msaa on|off] [--smoke]</c>.
/// </summary>
public static class RenderBenchmark
{
    private const int Width = 1280;
    private const int Height = 720;
    private const float Spacing = 2.5f;

    private static readonly EngineColor[] Palette =
    [
        new(0.85f, 0.22f, 0.18f), new(0.20f, 0.45f, 0.85f), new(0.95f, 0.80f, 0.20f), new(0.35f, 0.70f, 0.35f),
    ];

    public static int Run(string[] args)
    {
        var frames = 600;
        var warmup = 60;
        var boxes = 2000;
        var antialiasing = Antialiasing.Auto;
        var msaa = true;
        var parsed = new BenchmarkArgs("render", "[--frames N] [--boxes N] [--antialiasing auto|msaa|edge|off] [--bare-msaa on|off] [--smoke]")
            .Flag("--smoke", () => (frames, warmup) = (10, 2))
            .Int("--frames", n => frames = n)
            .Int("--boxes", n => boxes = n)
            .Option("--antialiasing", word => AntialiasingNames.TryParse(word, out antialiasing))
            .Option("--bare-msaa", word => { msaa = word != "off"; })
            .Parse(args);
        if (!parsed)
        {
            return 2;
        }
        using var display = Display.Ensure();
        if (display.Missing is { } reason)
        {
            Console.WriteLine($"render: skipped, {reason}");
            return 0;
        }
        using var world = BuildField(boxes, out var camera, out var pieces);
        var ours = RunOurs(world, warmup, frames, antialiasing, out var drawCalls, out var drawn, out var allocated);
        // The bare side gets its view from the world's own camera, so both sides look at the field
        // from the same place with the same lens and clip planes.
        var transform = camera.Transform;
        var view = new BareView(transform.Position, transform.Rotation, camera.FieldOfView, camera.NearClip, camera.FarClip);
        var bare = BareLoop.Run(pieces, _ => view, BareLight.Of(world.FindObjectOfType<Light>()), world.Render, camera.SkyHorizon, Width, Height, msaa, warmup, frames);
        // RunOurs returns samples, not the host's exit code, so a window that failed to open shows
        // up here as an empty list.
        if (ours.Count == 0 || bare.Count == 0)
        {
            Console.WriteLine($"render: FAILED, measured {ours.Count} of our frames and {bare.Count} bare ones");
            return 1;
        }
        var medianOurs = FrameTimes.Median(ours);
        var medianBare = FrameTimes.Median(bare);
        Console.WriteLine($"render: {boxes} boxes in view at {Width}x{Height}, ours antialiasing {antialiasing}, bare {(msaa ? "4x MSAA" : "no MSAA")}, our shader on both sides, median of {frames} frames after {warmup} warm-up");
        Console.WriteLine($"  ours (static batches):      {medianOurs:F2} ms/frame, {drawCalls} draw calls, {drawn} renderers drawn, {allocated / (double)frames:F0} bytes allocated per frame");
        Console.WriteLine($"  bare (one draw per mesh):   {medianBare:F2} ms/frame, {pieces.Count} draw calls");
        // The goal is only printed: 2 ms against 5 ms gives 0.40 and meets it, but a higher ratio
        // still returns 0.
        Console.WriteLine($"  ratio ours/bare: {medianOurs / medianBare:F2} (goal <= 0.5)");
        return 0;
    }

    /// <summary>The short run the benchmark suite's smoke mode makes.</summary>
    public static string RunSmoke() => Measure.Smoke(Run, "--smoke", "--boxes", "200");

    /// <summary>
    /// Fills rows along X, then steps along Z. With 57 columns, box 58 is in column 1 of row 1: x =
    /// (1 - 28) * 2.5 = -67.5, z = 2.5.
    /// </summary>
    private static Vector3 BoxPosition(int i, int columns) =>
        new((i % columns - columns / 2) * Spacing, 0.5f, (i / columns) * Spacing);

    /// <summary>
    /// Makes the field wider than deep, about 1.6 columns to a row: 2,000 boxes give the root of
    /// 3,200, rounded up to 57.
    /// </summary>
    private static int Columns(int boxes) => (int)Math.Ceiling(Math.Sqrt(boxes * 1.6));

    /// <summary>A camera behind and above the field, looking down at its middle, so every box is in view.</summary>
    private static (Vector3 Eye, Vector3 Target) View(int boxes)
    {
        var columns = Columns(boxes);
        // Rounds up so that a part-filled last row counts: (2000 + 56) / 57 = 36 rows, 90 units
        // deep, which puts the target at z = 40.5.
        var rows = (boxes + columns - 1) / columns;
        var depth = rows * Spacing;
        var target = new Vector3(0f, 0f, depth * 0.45f);
        var eye = new Vector3(0f, columns * Spacing * 0.62f, -columns * Spacing * 0.28f);
        return (eye, target);
    }

    /// <summary>
    /// The ground and the boxes, each box its own renderer of one shared mesh (what the bare loop
    /// draws, one by one), then merged for ours.
    /// </summary>
    private static World BuildField(int boxes, out EngineCamera cam, out List<BareItem> pieces)
    {
        var world = new World();
        // These render settings also go to the bare loop, so fog is off on both sides.
        world.Render.Fog = false;
        var sun = new GameObject(world, "Sun");
        sun.Transform.Rotation = MathUtil.FromEulerDegrees(50f, 30f, 0f);
        sun.AddComponent<Light>();
        var map = new GameObject(world, "Map");
        var ground = new GameObject(world, "Ground");
        ground.Transform.SetParent(map.Transform, false);
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.Mesh = MeshFactory.Plane(400f, 400f);
        groundRenderer.Material = new EngineMaterial("ground", new EngineColor(0.45f, 0.5f, 0.45f));
        groundRenderer.IsStatic = true;
        var mesh = MeshFactory.Box(Vector3.One);
        var materials = Array.ConvertAll(Palette, c => new EngineMaterial("box", c));
        var columns = Columns(boxes);
        for (var i = 0; i < boxes; i++)
        {
            var go = new GameObject(world, "Box");
            go.Transform.SetParent(map.Transform, false);
            go.Transform.LocalPosition = BoxPosition(i, columns);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            // The boxes share four materials in turn, so box 4 has the colour of box 0 again.
            r.Material = materials[i % materials.Length];
            r.IsStatic = true;
        }
        // Must come before the batching, while each box is still a renderer of its own. The ground
        // is a child of the map too, so 2,000 boxes make 2,001 pieces.
        pieces = [.. map.GetComponentsInChildren<MeshRenderer>().Select(r => new BareItem(r.Mesh!, r.Material!, r.Transform.LocalToWorldMatrix))];
        StaticBatcher.Batch(map);
        var (eye, target) = View(boxes);
        var camera = new GameObject(world, "Camera");
        camera.Transform.Position = eye;
        camera.Transform.LookAt(target);
        cam = camera.AddComponent<EngineCamera>();
        cam.FieldOfView = 60f;
        return world;
    }

    private static List<double> RunOurs(World world, int warmup, int frames, Antialiasing antialiasing, out int drawCalls, out int drawn, out long allocated)
    {
        // With VSync off the host doesn't pace itself to the monitor's rate, which would hide the
        // real cost of a frame. MaxFrames ends its loop.
        var host = new DesktopHost(new DesktopHostOptions { Width = Width, Height = Height, VSync = false, Audio = false, Antialiasing = antialiasing, MaxFrames = warmup + frames });
        // Sized up front so that adding samples doesn't grow the list and count as allocation by
        // the frames.
        var times = new List<double>(frames);
        var clock = Stopwatch.StartNew();
        // Locals stand in for the out parameters, which a lambda can't capture.
        var calls = 0;
        var renderers = 0;
        var allocatedAtWarmup = 0L;
        var allocatedAtEnd = 0L;
        host.FrameDrawn += h =>
        {
            var elapsed = clock.Elapsed.TotalMilliseconds;
            clock.Restart();
            // FrameCount is already raised when the event fires, so with 60 warm-up frames the
            // samples are frames 61 to 660. The first interval, which includes opening the window,
            // falls in the warm-up.
            if (h.FrameCount > warmup)
            {
                times.Add(elapsed);
            }
            calls = h.Stats.DrawCalls;
            renderers = h.Stats.RenderersDrawn;
            // The baseline is read once the last warm-up frame is done; it needs a warm-up of at
            // least one frame. Only this thread's allocations count.
            if (h.FrameCount == warmup)
            {
                allocatedAtWarmup = GC.GetAllocatedBytesForCurrentThread();
            }
            allocatedAtEnd = GC.GetAllocatedBytesForCurrentThread();
        };
        host.Run(world);
        drawCalls = calls;
        drawn = renderers;
        allocated = allocatedAtEnd - allocatedAtWarmup;
        return times;
    }
}
