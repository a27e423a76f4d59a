using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Roadwise.Desktop;
using Roadwise.Engine;
using EngineMaterial = Roadwise.Engine.Material;
using Mesh = Roadwise.Engine.Mesh;

namespace Roadwise.Benchmarks;

/// <summary>One mesh drawn where it stands, as the bare loop gets it.</summary>
public readonly record struct BareItem(Mesh Mesh, EngineMaterial Material, Matrix4x4 Model);

/// <summary>Where the camera is in a frame, and how it sees.</summary>
public readonly record struct BareView(Vector3 Eye, Quaternion Rotation, float FieldOfView, float Near, float Far);

/// <summary>
/// The baseline the window benchmarks measure ours against: a plain raylib window that draws every
/// mesh it is given, every frame, with our scene shader and the same light and fog, in material
/// order, with no culling and nothing else. Whatever ours saves over it comes from drawing less,
/// not from drawing differently.
/// </summary>
public static unsafe class BareLoop
{
    public static List<double> Run(IReadOnlyList<BareItem> items, Func<int, BareView> viewAt, BareLight light, RenderSettings look,
        Engine.Color clear, int width, int height, bool msaa, int warmup, int frames, Action<int>? presented = null)
    {
        if (DesktopHost.MissingDisplay(out var held) is { } missing)
        {
            throw new InvalidOperationException($"the bare loop has no window: {missing}");
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(msaa ? ConfigFlags.Msaa4xHint : 0);
        Raylib.InitWindow(width, height, "bare loop");
        X11Check.Release(held);
        if (!Raylib.IsWindowReady())
        {
            // Raylib carries on after GLFW fails to start and then crashes in native code.
            throw new InvalidOperationException("the bare loop's window did not open");
        }
        var shader = new SceneShader();
        var uploaded = new List<GpuMesh>();
        var sorted = items.OrderBy(i => i.Material.Transparent).ThenBy(i => i.Material.Name, StringComparer.Ordinal).ToArray();
        var gpu = new GpuMesh[sorted.Length];
        for (var i = 0; i < sorted.Length; i++)
        {
            gpu[i] = GpuMesh.For(sorted[i].Mesh, uploaded);
        }
        var background = new Raylib_cs.Color(ToByte(clear.R), ToByte(clear.G), ToByte(clear.B), (byte)255);
        var white = Vector4.One;
        var times = new List<double>(frames);
        var clock = Stopwatch.StartNew();
        for (var frame = 0; frame < warmup + frames && !Raylib.WindowShouldClose(); frame++)
        {
            var view = viewAt(frame);
            var forward = Vector3.Transform(Vector3.UnitZ, view.Rotation);
            var viewProjection = ViewMath.View(view.Eye, view.Rotation)
                * ViewMath.Perspective(view.FieldOfView, width / (float)height, view.Near, view.Far);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(background);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            shader.Begin();
            Rlgl.SetVertexAttributeDefault(3, &white, (int)ShaderAttributeDataType.Vec4, 4);
            shader.SetScene(light.Direction, light.Color, look.Ambient, view.Eye, forward, look);
            EngineMaterial? bound = null;
            for (var i = 0; i < sorted.Length; i++)
            {
                var item = sorted[i];
                if (!ReferenceEquals(item.Material, bound))
                {
                    if (item.Material.Transparent && (bound is null || !bound.Transparent))
                    {
                        Rlgl.DisableDepthMask();
                    }
                    Rlgl.ActiveTextureSlot(0);
                    Rlgl.EnableTexture(Rlgl.GetTextureIdDefault());
                    shader.SetMaterial(item.Material, new Vector4(1f, 1f, 0f, 0f), false);
                    bound = item.Material;
                }
                shader.SetObject(item.Model, item.Model * viewProjection);
                gpu[i].Draw();
            }
            Rlgl.EnableDepthMask();
            SceneShader.End();
            Rlgl.DisableDepthTest();
            Raylib.EndDrawing();
            presented?.Invoke(frame);
            var elapsed = clock.Elapsed.TotalMilliseconds;
            clock.Restart();
            if (frame >= warmup)
            {
                times.Add(elapsed);
            }
        }
        GpuMesh.Release(uploaded);
        shader.Dispose();
        Raylib.CloseWindow();
        return times;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>The sun as the shader takes it: the direction it shines and its colour times its intensity.</summary>
public readonly record struct BareLight(Vector3 Direction, Vector3 Color)
{
    public static BareLight Of(Light? light) => light is null
        ? new BareLight(-Vector3.UnitY, Vector3.Zero)
        : new BareLight(light.Transform.Forward, new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity);
}
