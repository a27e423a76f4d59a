using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Level;
using EngineMaterial = Roadwise.Engine.Material;

namespace Roadwise.Benchmarks;

/// <summary>
/// Start-up: from starting the process to the first frame of a city level on screen, the game
/// (<c>Roadwise --map city --level 3 --exit-when-level-shows</c>) against a bare start that opens
/// a window, reads the same meshes ready-made from a file, uploads them and draws one frame with
/// our shader. Both are new processes started the same way and timed from here, in turns, five of
/// each; the game on a data folder it has started on before, and on a new one (a first start).
/// Prints one JSON line {"ours_s","bare_s","ratio","first_start_s","first_start_ratio"}. <c>startup [--runs N] [--game Roadwise.dll] [--smoke]</c>
/// (--game times another build of the game, e.g. one published ready-to-run).
/// </summary>
public static class StartupBenchmark
{
    private const int Level = 3;

    public static int Run(string[] args)
    {
        var runs = 5;
        string? game = null;
        var parsed = new BenchmarkArgs("startup", "[--runs N] [--game Roadwise.dll] [--smoke]")
            .Flag("--smoke", () => runs = 1)
            .Int("--runs", n => runs = Math.Max(1, n))
            .Option("--game", word => game = Path.GetFullPath(word))
            .Parse(args);
        if (!parsed)
        {
            return 2;
        }
        return WithGameAndScene("startup", game, (gamePath, work, meshes) =>
        {
            string[] Game(string dataDir) => ["--map", "city", "--level", Level.ToString(CultureInfo.InvariantCulture), "--exit-when-level-shows", "--data-dir", dataDir];
            // The start a player has every time but the first: on a data folder the game has
            // started on before (its prefs, the runtime's profile of the last start).
            var again = Path.Combine(work, "again");
            Time(gamePath, Game(again), "level_shown_s");
            var ours = new List<double>();
            var first = new List<double>();
            var bare = new List<double>();
            for (var r = 0; r < runs; r++)
            {
                ours.Add(Time(gamePath, Game(again), "level_shown_s"));
                bare.Add(Time(typeof(StartupBenchmark).Assembly.Location, ["startup-bare", meshes], "bare_shown"));
                first.Add(Time(gamePath, Game(Path.Combine(work, "data" + r)), "level_shown_s"));
            }
            var oursS = FrameTimes.Median(ours);
            var bareS = FrameTimes.Median(bare);
            var firstS = FrameTimes.Median(first);
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup: {runs} runs each, ours {Seconds(ours)} s, bare {Seconds(bare)} s, ours on a new data folder {Seconds(first)} s"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{{\"ours_s\":{oursS:F3},\"bare_s\":{bareS:F3},\"ratio\":{oursS / bareS:F2},\"first_start_s\":{firstS:F3},\"first_start_ratio\":{firstS / bareS:F2}}}"));
            return 0;
        });
    }

    /// <summary>
    /// What the benchmarks that start the game as a process share: the game to start (the one built
    /// beside this configuration unless one is given), a display, and a scratch folder holding the
    /// level's meshes for the bare side, gone afterwards.
    /// </summary>
    internal static int WithGameAndScene(string name, string? game, Func<string, string, string, int> body)
    {
        game ??= GameAssembly();
        if (game is null || !File.Exists(game))
        {
            Console.WriteLine($"{name}: FAILED, no game to start ({game ?? "Roadwise.dll is not built beside this configuration"})");
            return 1;
        }
        using var display = Display.Ensure();
        if (display.Missing is { } reason)
        {
            Console.WriteLine($"{name}: skipped, {reason}");
            return 0;
        }
        var work = Path.Combine(Path.GetTempPath(), $"roadwise-{name}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(work);
        try
        {
            var meshes = Path.Combine(work, "meshes.bin");
            WriteScene(meshes);
            return body(game, work, meshes);
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    public static string RunSmoke() => Measure.Smoke(Run, "--smoke");

    private static string Seconds(List<double> times) => string.Join(" ", times.Select(t => t.ToString("F3", CultureInfo.InvariantCulture)));

    /// <summary>The bare side's child process: the meshes from the file, a window, a line once the first frame is shown, and as many frames as asked (one by default).</summary>
    public static int RunBareChild(string[] args)
    {
        if (args.Length is not (1 or 2))
        {
            Console.Error.WriteLine("startup-bare: give the meshes' file [and a number of frames]");
            return 2;
        }
        var frames = args.Length == 2 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
        var scene = ReadScene(args[0]);
        BareLoop.Run(scene.Items, _ => scene.View, scene.Light, new RenderSettings(), scene.Clear, 1280, 720, msaa: false, warmup: 0, frames,
            presented: frame =>
            {
                if (frame == 0)
                {
                    Console.WriteLine("{\"bare_shown\":true}");
                    Console.Out.Flush();
                }
            });
        return 0;
    }

    /// <summary>Seconds from starting the process until it prints the line with <paramref name="marker"/>.</summary>
    private static double Time(string assembly, string[] args, string marker)
    {
        var clock = Stopwatch.StartNew();
        using var process = Start(assembly, args);
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        double? seconds = null;
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (line.Contains(marker, StringComparison.Ordinal))
            {
                seconds = clock.Elapsed.TotalSeconds;
                break;
            }
        }
        process.StandardOutput.ReadToEnd();
        process.WaitForExit(30_000);
        return seconds ?? throw new InvalidOperationException($"{Path.GetFileName(assembly)} never said '{marker}' (exit {process.ExitCode})");
    }

    /// <summary>Starts an assembly of ours as a process of its own, its output read by the caller (and its input written, with <paramref name="input"/>).</summary>
    internal static Process Start(string assembly, string[] args, bool input = false)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = input, UseShellExecute = false };
        start.ArgumentList.Add(assembly);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        return Process.Start(start)!;
    }

    /// <summary>The game's executable of this build's configuration, beside the benchmarks in the source tree.</summary>
    private static string? GameAssembly()
    {
        var here = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        var framework = Path.GetFileName(here);
        var configuration = Path.GetFileName(Path.GetDirectoryName(here)!);
        for (var dir = new DirectoryInfo(here); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Roadwise", "bin", configuration, framework, "Roadwise.dll");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    private sealed record Scene(List<BareItem> Items, BareView View, BareLight Light, Engine.Color Clear);

    /// <summary>The level's meshes as the bare start reads them: every one drawn at full detail, with its material and place, and the view from behind the start.</summary>
    private static void WriteScene(string path)
    {
        using var world = CityLevel.Open(Level);
        var start = world.Find("Start")!.Transform;
        var camera = world.Find("VehicleCamera")!.GetComponent<Engine.Camera>()!;
        using var w = new BinaryWriter(File.Create(path));
        var forward = start.Forward;
        var eye = start.Position - forward * 6f + new Vector3(0f, 2.6f, 0f);
        var rotation = MathUtil.LookRotation(start.Position + forward * 10f - eye, Vector3.UnitY);
        Write(w, eye);
        Write(w, rotation);
        w.Write(camera.FieldOfView);
        w.Write(camera.NearClip);
        w.Write(camera.FarClip);
        Write(w, camera.SkyHorizon);
        var light = BareLight.Of(world.FindObjectOfType<Light>());
        Write(w, light.Direction);
        Write(w, light.Color);
        var renderers = world.FindObjectsOfType<MeshRenderer>().Where(r => r.Enabled && r.MinDistance <= 0f && r.Mesh is not null && r.Material is not null).ToList();
        w.Write(renderers.Count);
        foreach (var r in renderers)
        {
            var m = r.Material!;
            w.Write(m.Name);
            Write(w, m.Color);
            Write(w, m.Emission);
            w.Write(m.Unlit);
            var model = r.Transform.LocalToWorldMatrix;
            for (var i = 0; i < 16; i++)
            {
                w.Write(model[i / 4, i % 4]);
            }
            var mesh = r.Mesh!;
            w.Write(mesh.Vertices.Length);
            foreach (var v in mesh.Vertices)
            {
                Write(w, v);
            }
            foreach (var n in mesh.Normals)
            {
                Write(w, n);
            }
            foreach (var t in mesh.Uv)
            {
                w.Write(t.X);
                w.Write(t.Y);
            }
            w.Write(mesh.Colors is not null);
            foreach (var c in mesh.Colors ?? [])
            {
                Write(w, c);
            }
            w.Write(mesh.Indices.Length);
            foreach (var i in mesh.Indices)
            {
                w.Write(i);
            }
        }
    }

    private static Scene ReadScene(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        var eye = ReadVector(r);
        var rotation = new Quaternion(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        var view = new BareView(eye, rotation, r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        var clear = ReadColor(r);
        var light = new BareLight(ReadVector(r), ReadVector(r));
        var count = r.ReadInt32();
        var items = new List<BareItem>(count);
        var materials = new Dictionary<string, EngineMaterial>();
        for (var k = 0; k < count; k++)
        {
            var name = r.ReadString();
            var color = ReadColor(r);
            var emission = ReadColor(r);
            var unlit = r.ReadBoolean();
            if (!materials.TryGetValue(name, out var material))
            {
                material = new EngineMaterial(name, color) { Emission = emission, Unlit = unlit };
                materials.Add(name, material);
            }
            var model = new Matrix4x4();
            for (var i = 0; i < 16; i++)
            {
                model[i / 4, i % 4] = r.ReadSingle();
            }
            var n = r.ReadInt32();
            var vertices = new Vector3[n];
            var normals = new Vector3[n];
            var uv = new Vector2[n];
            for (var i = 0; i < n; i++)
            {
                vertices[i] = ReadVector(r);
            }
            for (var i = 0; i < n; i++)
            {
                normals[i] = ReadVector(r);
            }
            for (var i = 0; i < n; i++)
            {
                uv[i] = new Vector2(r.ReadSingle(), r.ReadSingle());
            }
            Engine.Color[]? colors = null;
            if (r.ReadBoolean())
            {
                colors = new Engine.Color[n];
                for (var i = 0; i < n; i++)
                {
                    colors[i] = ReadColor(r);
                }
            }
            var indices = new int[r.ReadInt32()];
            for (var i = 0; i < indices.Length; i++)
            {
                indices[i] = r.ReadInt32();
            }
            var mesh = new Mesh(name);
            mesh.Set(vertices, normals, uv, indices, colors);
            items.Add(new BareItem(mesh, material, model));
        }
        return new Scene(items, view, light, clear);
    }

    private static void Write(BinaryWriter w, Vector3 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
    }

    private static void Write(BinaryWriter w, Quaternion q)
    {
        w.Write(q.X);
        w.Write(q.Y);
        w.Write(q.Z);
        w.Write(q.W);
    }

    private static void Write(BinaryWriter w, Engine.Color c)
    {
        w.Write(c.R);
        w.Write(c.G);
        w.Write(c.B);
        w.Write(c.A);
    }

    private static Vector3 ReadVector(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    private static Engine.Color ReadColor(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
}
