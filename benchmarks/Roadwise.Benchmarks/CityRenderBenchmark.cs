using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Roadwise.Desktop;
using Roadwise.Engine;
using Roadwise.Game.Level;
using Roadwise.Game.Platform;
using EngineCamera = Roadwise.Engine.Camera;

namespace Roadwise.Benchmarks;

/// <summary>
/// The real city level in the window along a fixed camera path (the level's own route, at a chase
/// camera's height), ours against <see cref="BareLoop"/> drawing the same meshes with the same
/// shader in the same frames. The interface (and the minimap's camera, which draws for it) is
/// hidden so both draw only the scene. Prints one JSON line.
/// <c>render city [--level N] [--frames N] [--rounds N] [--antialiasing auto|msaa|edge|off] [--bare-msaa on|off] [--screenshot FILE] [--smoke]</c>.
/// </summary>
public static class CityRenderBenchmark
{
    /// <summary>
    /// Both windows get this size, and it equals the screen Display gives its own Xvfb, so a larger
    /// one would not fit there.
    /// </summary>
    private const int Width = 1280;
    private const int Height = 720;
    private const float EyeHeight = 2.6f;
    private const float LookAhead = 14f;

    public static int Run(string[] args)
    {
        var frames = 120;
        var warmup = 20;
        var rounds = 8;
        var level = 3;
        var antialiasing = Antialiasing.Auto;
        var msaa = true;
        string? screenshot = null;
        var parsed = new BenchmarkArgs("render city", "[--level N] [--frames N] [--rounds N] [--antialiasing auto|msaa|edge|off] [--bare-msaa on|off] [--screenshot FILE] [--smoke]")
            .Flag("--smoke", () => (frames, warmup, rounds) = (10, 2, 1))
            .Int("--rounds", n => rounds = Math.Max(1, n))
            .Int("--frames", n => frames = n)
            .Int("--level", n => level = n)
            .Option("--antialiasing", word => AntialiasingNames.TryParse(word, out antialiasing))
            .Option("--bare-msaa", word => { msaa = word != "off"; })
            .Option("--screenshot", word => screenshot = word)
            .Parse(args);
        if (!parsed)
        {
            return 2;
        }
        using var display = Display.Ensure();
        if (display.Missing is { } reason)
        {
            Console.WriteLine($"render city: skipped, {reason}");
            return 0;
        }

        // The bare loop draws in a process of its own. Raylib keeps the flags a window was asked
        // for and adds them to every later window of the process, so in one process the bare
        // window's 4x multisampling passed to our windows of the rounds after it (the game's one
        // window has none): ours then filtered into a multisampled window and resolved it.
        using var bareSide = BareSide.Start(level, warmup, frames, msaa);
        using var scene = Scene.Open(level, warmup, frames);
        bareSide.WaitReady();

        // Rounds take turns, so a load that comes and goes on a shared machine falls on both sides.
        var ours = new List<double>();
        var bare = new List<double>();
        // Sized up front: their growth would count as the frames' bytes.
        var calls = new List<double>(rounds * frames);
        var tris = new List<double>(rounds * frames);
        var allocated = new List<long>(rounds * frames);
        for (var round = 0; round < rounds; round++)
        {
            ours.AddRange(RunOurs(scene.World, scene.Camera, scene.Path, warmup, frames, antialiasing, round == rounds - 1 ? screenshot : null, calls, tris, allocated));
            bare.AddRange(bareSide.Round());
        }
        var items = scene.Items;
        var drawCalls = (int)FrameTimes.Median(calls);
        var triangles = (int)FrameTimes.Median(tris);
        if (ours.Count == 0 || bare.Count == 0)
        {
            Console.WriteLine($"render city: FAILED, measured {ours.Count} of our frames and {bare.Count} bare ones");
            return 1;
        }
        var oursMs = FrameTimes.Median(ours);
        var bareMs = FrameTimes.Median(bare);
        Console.Error.WriteLine($"render city: level {level}, {rounds} rounds of {frames} frames after {warmup} warm-up each side at {Width}x{Height}; ours antialiasing {antialiasing}, bare {(msaa ? "4x MSAA" : "no MSAA")} drawing {items.Count} meshes; ours allocated {allocated.Sum() / (double)Math.Max(allocated.Count, 1):F0} B a frame in the mean, nothing in {allocated.Count(b => b == 0) * 100 / Math.Max(allocated.Count, 1)} % of the frames");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"ours_ms\":{oursMs:F2},\"bare_ms\":{bareMs:F2},\"ratio\":{oursMs / bareMs:F3},\"ours_p95_ms\":{FrameTimes.Percentile(ours, 0.95):F2},\"draw_calls\":{drawCalls},\"triangles\":{triangles}}}"));
        return 0;
    }

    /// <summary>
    /// The bare side's process (<c>render-city-bare LEVEL WARMUP FRAMES on|off</c>, started by
    /// <see cref="Run"/>): the same level and camera path, a line once they are ready, then for each
    /// "round" read from standard input one round of the bare loop and a line with its frame times.
    /// </summary>
    public static int RunBareSide(string[] args)
    {
        if (args.Length != 4 || !int.TryParse(args[0], CultureInfo.InvariantCulture, out var level) || !int.TryParse(args[1], CultureInfo.InvariantCulture, out var warmup)
            || !int.TryParse(args[2], CultureInfo.InvariantCulture, out var frames) || args[3] is not ("on" or "off"))
        {
            Console.Error.WriteLine("render-city-bare: give the level, the warm-up frames, the frames and on|off for 4x MSAA");
            return 2;
        }
        using var scene = Scene.Open(level, warmup, frames);
        Console.WriteLine(BareSide.ReadyLine);
        Console.Out.Flush();
        while (Console.In.ReadLine() is { } line)
        {
            if (line != BareSide.RoundLine)
            {
                Console.Error.WriteLine($"render-city-bare: expected '{BareSide.RoundLine}', read '{line}'");
                return 2;
            }
            var times = BareLoop.Run(scene.Items, f => scene.Path.View(f, scene.Camera), scene.Light, scene.World.Render, scene.Camera.SkyHorizon, Width, Height, args[3] == "on", warmup, frames);
            Console.WriteLine($"{BareSide.FramesMark} {string.Join(' ', times.Select(t => t.ToString("R", CultureInfo.InvariantCulture)))}");
            Console.Out.Flush();
        }
        return 0;
    }

    /// <summary>The short run the benchmark suite's smoke mode makes.</summary>
    public static string RunSmoke() => Measure.Smoke(Run, "--smoke");

    private static List<double> RunOurs(World world, EngineCamera camera, CameraPath path, int warmup, int frames, Antialiasing antialiasing, string? screenshot,
        List<double> calls, List<double> tris, List<long> allocated)
    {
        path.Place(0, camera);
        var host = new DesktopHost(new DesktopHostOptions { Width = Width, Height = Height, VSync = false, Audio = false, Antialiasing = antialiasing, ScreenshotPath = screenshot, MaxFrames = warmup + frames });
        var times = new List<double>(frames);
        var clock = Stopwatch.StartNew();
        var allocatedBefore = 0L;
        host.FrameDrawn += h =>
        {
            var elapsed = clock.Elapsed.TotalMilliseconds;
            clock.Restart();
            var allocatedNow = GC.GetAllocatedBytesForCurrentThread();
            if (h.FrameCount > warmup)
            {
                times.Add(elapsed);
                calls.Add(h.Stats.DrawCalls);
                tris.Add(h.Stats.Triangles);
                allocated.Add(allocatedNow - allocatedBefore);
            }
            path.Place(h.FrameCount, camera);
            allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        };
        host.Run(world);
        return times;
    }

    /// <summary>Every mesh the scene would draw with nothing culled, where it stands now, in full detail (no far stand-ins).</summary>
    private static List<BareItem> Drawn(World world)
    {
        var items = new List<BareItem>();
        foreach (var renderer in world.FindObjectsOfType<MeshRenderer>())
        {
            if (renderer.Enabled && renderer.MinDistance <= 0f && renderer.Mesh is { } mesh && renderer.Material is { } material)
            {
                items.Add(new BareItem(mesh, material, renderer.Transform.LocalToWorldMatrix));
            }
        }
        return items;
    }

    /// <summary>The level as both sides draw it: the interface and the minimap's camera hidden, the chase camera on the route's path.</summary>
    private sealed class Scene : IDisposable
    {
        private Scene(World world, EngineCamera camera, CameraPath path)
        {
            World = world;
            Camera = camera;
            Path = path;
            Items = Drawn(world);
            Light = BareLight.Of(world.FindObjectOfType<Light>());
        }

        public World World { get; }

        public EngineCamera Camera { get; }

        public CameraPath Path { get; }

        public List<BareItem> Items { get; }

        public BareLight Light { get; }

        public static Scene Open(int level, int warmup, int frames)
        {
            var world = CityLevel.Open(level);
            try
            {
                foreach (var canvas in world.FindObjectsOfType<Canvas>())
                {
                    canvas.GameObject.SetActive(false);
                }
                // Cameras that draw into pictures (the minimap) serve the interface, hidden with it.
                foreach (var pictureCamera in world.FindObjectsOfType<EngineCamera>().Where(c => c.TargetTexture is not null))
                {
                    pictureCamera.Enabled = false;
                }
                var cameraObject = world.Find("VehicleCamera") ?? throw new InvalidOperationException("the game screen has no VehicleCamera");
                cameraObject.GetComponent<VehicleFollowCamera>()!.Enabled = false;
                var camera = cameraObject.GetComponent<EngineCamera>()!;
                var route = world.FindObjectOfType<LevelRoute>() ?? throw new InvalidOperationException($"city level {level} has no route");
                return new Scene(world, camera, new CameraPath(route.waypoints, warmup, frames, EyeHeight, LookAhead));
            }
            catch
            {
                world.Dispose();
                throw;
            }
        }

        public void Dispose() => World.Dispose();
    }

    /// <summary>Our end of the bare side's process: a round asked for, its frame times read back.</summary>
    private sealed class BareSide : IDisposable
    {
        public const string ReadyLine = "bare-ready";
        public const string RoundLine = "round";
        public const string FramesMark = "bare-frames";

        private readonly Process _process;
        private readonly Queue<string> _said = new();

        private BareSide(Process process)
        {
            _process = process;
            _process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is not { } line)
                {
                    return;
                }
                lock (_said)
                {
                    _said.Enqueue(line);
                    if (_said.Count > 20)
                    {
                        _said.Dequeue();
                    }
                }
            };
            _process.BeginErrorReadLine();
        }

        public static BareSide Start(int level, int warmup, int frames, bool msaa) =>
            new(StartupBenchmark.Start(typeof(CityRenderBenchmark).Assembly.Location,
                ["render-city-bare", level.ToString(CultureInfo.InvariantCulture), warmup.ToString(CultureInfo.InvariantCulture), frames.ToString(CultureInfo.InvariantCulture), msaa ? "on" : "off"],
                input: true));

        /// <summary>Waits until the bare side has its level built, so it builds beside ours and then stands still.</summary>
        public void WaitReady() => ReadUntil(ReadyLine, "building its level");

        public List<double> Round()
        {
            try
            {
                _process.StandardInput.WriteLine(RoundLine);
                _process.StandardInput.Flush();
            }
            catch (IOException)
            {
                throw Ended("before a round was asked of it");
            }
            var line = ReadUntil(FramesMark + " ", "in a round");
            return [.. line[(FramesMark.Length + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(t => double.Parse(t, CultureInfo.InvariantCulture))];
        }

        /// <summary>The first line of the bare side's output that starts with <paramref name="start"/> (raylib writes its own lines there too).</summary>
        private string ReadUntil(string start, string doing)
        {
            while (_process.StandardOutput.ReadLine() is { } line)
            {
                if (line.StartsWith(start, StringComparison.Ordinal))
                {
                    return line;
                }
            }
            throw Ended(doing);
        }

        private InvalidOperationException Ended(string when)
        {
            _process.WaitForExit(10_000);
            string last;
            lock (_said)
            {
                last = _said.Count > 0 ? _said.Last() : "it said nothing";
            }
            return new InvalidOperationException($"the bare loop's process ended {when} (exit {(_process.HasExited ? _process.ExitCode.ToString(CultureInfo.InvariantCulture) : "none yet")}): {last}");
        }

        public void Dispose()
        {
            try
            {
                _process.StandardInput.Close();
            }
            catch (IOException)
            {
                // It has ended already.
            }
            if (!_process.WaitForExit(20_000))
            {
                _process.Kill();
                _process.WaitForExit(5000);
            }
            _process.Dispose();
        }
    }

    /// <summary>A chase camera's way along the route's lane points: the warm-up at the start, then evenly along the whole route.</summary>
    private sealed class CameraPath
    {
        private readonly Vector3[] _points;
        /// <summary>
        /// Distance from the start to each point, beginning at 0 and never decreasing, which the
        /// binary search in At relies on.
        /// </summary>
        private readonly float[] _along;
        private readonly int _warmup;
        private readonly int _frames;
        private readonly float _height;
        private readonly float _ahead;

        public CameraPath(IReadOnlyList<Vector3> points, int warmup, int frames, float height, float ahead)
        {
            if (points.Count < 2)
            {
                throw new ArgumentException("a camera path needs two points", nameof(points));
            }
            _points = [.. points];
            _along = new float[_points.Length];
            for (var i = 1; i < _points.Length; i++)
            {
                _along[i] = _along[i - 1] + Vector3.Distance(_points[i - 1], _points[i]);
            }
            _warmup = warmup;
            _frames = frames;
            _height = height;
            _ahead = ahead;
        }

        public void Place(int frame, EngineCamera camera)
        {
            var view = View(frame, camera);
            camera.Transform.SetPositionAndRotation(view.Eye, view.Rotation);
        }

        public BareView View(int frame, EngineCamera camera)
        {
            var length = _along[^1];
            // With 20 warm-up and 120 measured frames, frame 80 gives t = 0.5. The last measured
            // frame, 139, stops just short of 1.
            var t = frame <= _warmup ? 0f : (frame - _warmup) / (float)Math.Max(_frames, 1);
            // Holding back the look-ahead keeps the target on the route: 514 long with 14 ahead, t
            // = 0.5 puts the eye at 250 and the target at 264. A route shorter than the look-ahead
            // keeps the eye at the start.
            var s = t * Math.Max(length - _ahead, 0f);
            var eye = At(s) + new Vector3(0f, _height, 0f);
            // Aiming at 0.45 of the eye's height, 1.17 against 2.6, tilts the view slightly down
            // on level ground.
            var target = At(s + _ahead) + new Vector3(0f, _height * 0.45f, 0f);
            var rotation = MathUtil.LookRotation(target - eye, Vector3.UnitY);
            return new BareView(eye, rotation, camera.FieldOfView, camera.NearClip, camera.FarClip);
        }

        private Vector3 At(float s)
        {
            s = Math.Clamp(s, 0f, _along[^1]);
            var i = Array.BinarySearch(_along, s);
            if (i >= 0)
            {
                return _points[i];
            }
            // A miss returns the complement of the first larger entry's index. The clamp keeps s
            // between the first and last entries, so i - 1 and i are both valid. For distances 0,
            // 10, 30 and s = 15, i is 2 and the blend is 5 / 20 = 0.25.
            i = ~i;
            var a = _along[i - 1];
            var b = _along[i];
            return Vector3.Lerp(_points[i - 1], _points[i], b > a ? (s - a) / (b - a) : 0f);
        }
    }
}
