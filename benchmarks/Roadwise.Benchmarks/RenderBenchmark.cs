using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Roadwise.Desktop;
using Roadwise.Engine;
using EngineCamera = Roadwise.Engine.Camera;
using EngineColor = Roadwise.Engine.Color;
using EngineMaterial = Roadwise.Engine.Material;

namespace Roadwise.Benchmarks;

/// <summary>
/// The window's renderer against a bare raylib loop: the same 2,000 boxes in view at 1280×720,
/// ours merged into static geometry by <see cref="StaticBatcher"/> and drawn with our shader,
/// raylib's drawn one DrawCube at a time. Prints the median frame time of each, their ratio and
/// the draw calls per frame. Needs an X display; without DISPLAY it starts its own Xvfb.
/// <c>render [--frames N] [--boxes N] [--smoke]</c>.
/// </summary>
public static partial class RenderBenchmark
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
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--smoke":
                    frames = 10;
                    warmup = 2;
                    break;
                case "--frames" when i + 1 < args.Length:
                    frames = int.Parse(args[++i]);
                    break;
                case "--boxes" when i + 1 < args.Length:
                    boxes = int.Parse(args[++i]);
                    break;
                default:
                    Console.Error.WriteLine($"render: unknown argument '{args[i]}'; use [--frames N] [--boxes N] [--smoke]");
                    return 2;
            }
        }
        using var xvfb = EnsureDisplay();
        if (xvfb.Reason is { } reason)
        {
            Console.WriteLine($"render: skipped, {reason}");
            return 0;
        }
        var ours = RunOurs(boxes, warmup, frames, out var drawCalls, out var drawn, out var allocated);
        var bare = RunBare(boxes, warmup, frames);
        if (ours.Count == 0 || bare.Count == 0)
        {
            Console.WriteLine($"render: FAILED, measured {ours.Count} of our frames and {bare.Count} bare ones");
            return 1;
        }
        var medianOurs = Median(ours);
        var medianBare = Median(bare);
        // Raylib batches DrawCube's 36 vertices a box into buffers of 8,192 quads (32,768 vertices).
        var bareFlushes = (int)Math.Ceiling(boxes * 36 / (8192.0 * 4));
        Console.WriteLine($"render: {boxes} boxes in view at {Width}x{Height}, 4x MSAA, median of {frames} frames after {warmup} warm-up");
        Console.WriteLine($"  ours (static batches, our shader): {medianOurs:F2} ms/frame, {drawCalls} draw calls, {drawn} renderers drawn, {allocated / (double)frames:F0} bytes allocated per frame");
        Console.WriteLine($"  bare raylib (DrawCube each):       {medianBare:F2} ms/frame, {boxes} DrawCube calls in ~{bareFlushes + 1} batch flushes");
        Console.WriteLine($"  ratio ours/bare: {medianOurs / medianBare:F2} (goal <= 0.5)");
        return 0;
    }

    /// <summary>The short run the benchmark suite's smoke mode makes.</summary>
    public static string RunSmoke()
    {
        var writer = new StringWriter();
        var console = Console.Out;
        Console.SetOut(writer);
        try
        {
            var code = Run(["--smoke", "--boxes", "200"]);
            return code == 0 ? writer.ToString().Trim() : $"exit {code}";
        }
        finally
        {
            Console.SetOut(console);
        }
    }

    private static Vector3 BoxPosition(int i, int columns) =>
        new((i % columns - columns / 2) * Spacing, 0.5f, (i / columns) * Spacing);

    private static int Columns(int boxes) => (int)Math.Ceiling(Math.Sqrt(boxes * 1.6));

    /// <summary>A camera behind and above the field, looking down at its middle, so every box is in view.</summary>
    private static (Vector3 Eye, Vector3 Target) View(int boxes)
    {
        var columns = Columns(boxes);
        var rows = (boxes + columns - 1) / columns;
        var depth = rows * Spacing;
        var target = new Vector3(0f, 0f, depth * 0.45f);
        var eye = new Vector3(0f, columns * Spacing * 0.62f, -columns * Spacing * 0.28f);
        return (eye, target);
    }

    private static List<double> RunOurs(int boxes, int warmup, int frames, out int drawCalls, out int drawn, out long allocated)
    {
        using var world = new World();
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
            r.Material = materials[i % materials.Length];
            r.IsStatic = true;
        }
        StaticBatcher.Batch(map);
        var (eye, target) = View(boxes);
        var camera = new GameObject(world, "Camera");
        camera.Transform.Position = eye;
        camera.Transform.LookAt(target);
        var cam = camera.AddComponent<EngineCamera>();
        cam.FieldOfView = 60f;

        var host = new DesktopHost(new DesktopHostOptions { Width = Width, Height = Height, VSync = false, Audio = false, MaxFrames = warmup + frames });
        var times = new List<double>(frames);
        var clock = Stopwatch.StartNew();
        var calls = 0;
        var renderers = 0;
        var allocatedAtWarmup = 0L;
        var allocatedAtEnd = 0L;
        host.FrameDrawn += h =>
        {
            var elapsed = clock.Elapsed.TotalMilliseconds;
            clock.Restart();
            if (h.FrameCount > warmup)
            {
                times.Add(elapsed);
            }
            calls = h.Stats.DrawCalls;
            renderers = h.Stats.RenderersDrawn;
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

    private static List<double> RunBare(int boxes, int warmup, int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(Width, Height, "raylib boxes");
        var (eye, target) = View(boxes);
        // Raylib's world is right-handed; mirroring Z shows the same picture as the engine's view.
        var camera = new Camera3D(Mirror(eye), Mirror(target), Vector3.UnitY, 60f, CameraProjection.Perspective);
        var columns = Columns(boxes);
        var positions = new Vector3[boxes];
        var colours = new Raylib_cs.Color[boxes];
        for (var i = 0; i < boxes; i++)
        {
            positions[i] = Mirror(BoxPosition(i, columns));
            var c = Palette[i % Palette.Length];
            colours[i] = new Raylib_cs.Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)255);
        }
        var times = new List<double>(frames);
        var clock = Stopwatch.StartNew();
        for (var frame = 0; frame < warmup + frames && !Raylib.WindowShouldClose(); frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(200, 220, 240, 255));
            Raylib.BeginMode3D(camera);
            Raylib.DrawPlane(Vector3.Zero, new Vector2(400f, 400f), new Raylib_cs.Color(115, 128, 115, 255));
            for (var i = 0; i < boxes; i++)
            {
                Raylib.DrawCube(positions[i], 1f, 1f, 1f, colours[i]);
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            var elapsed = clock.Elapsed.TotalMilliseconds;
            clock.Restart();
            if (frame >= warmup)
            {
                times.Add(elapsed);
            }
        }
        Raylib.CloseWindow();
        return times;
    }

    private static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    private static double Median(List<double> values)
    {
        if (values.Count == 0)
        {
            return double.NaN;
        }
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) * 0.5;
    }

    /// <summary>Uses DISPLAY when set; otherwise starts Xvfb and points this process's native environment at it.</summary>
    private static Xvfb EnsureDisplay()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return new Xvfb(null, null);
        }
        if (!File.Exists("/usr/bin/Xvfb"))
        {
            return new Xvfb(null, "no DISPLAY and no Xvfb");
        }
        var start = new ProcessStartInfo("/usr/bin/Xvfb", "-displayfd 1 -screen 0 1280x720x24 -nolisten tcp")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20)).GetAwaiter().GetResult();
        // GLFW reads the native environment, which Environment.SetEnvironmentVariable does not touch;
        // the host checks the managed one.
        SetEnv("DISPLAY", $":{line}", 1);
        Environment.SetEnvironmentVariable("DISPLAY", $":{line}");
        return new Xvfb(process, null);
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    private sealed record Xvfb(Process? Process, string? Reason) : IDisposable
    {
        public void Dispose()
        {
            if (Process is { HasExited: false } p)
            {
                p.Kill();
                p.WaitForExit(5000);
            }
            Process?.Dispose();
        }
    }
}
