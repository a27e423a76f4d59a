using System.Numerics;
using System.Runtime.CompilerServices;

namespace Roadwise.Desktop;

/// <summary>
/// Draws a world's cameras: those with a render target first (a minimap is ready before the
/// interface shows it), then the window's, each in Depth order. Objects are gathered by a walk of
/// the loaded scenes every frame, which allocates nothing and sees objects the moment they appear.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly SceneShader _shader = new();
    private readonly List<GpuMesh> _meshes = new();
    private readonly List<GpuTexture> _textures = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<MeshRenderer> _renderers = new();
    private readonly ParticleBatch _particles = new();
    // A cached delegate: Array.Sort with an IComparer wraps it in a new delegate on every call.
    private static readonly Comparison<DrawItem> ByMaterialThenOrder = CompareItems;
    private DrawItem[] _opaque = new DrawItem[256];
    private DrawItem[] _transparent = new DrawItem[64];
    private Light? _light;

    public RenderStats Stats { get; } = new();

    /// <summary>Draws every camera. The window's frame must have begun (BeginDrawing).</summary>
    public void Render(World world, int width, int height)
    {
        Stats.Reset();
        Collect(world);
        var drewWindow = false;
        foreach (var camera in _cameras)
        {
            if (camera.TargetTexture is { } target)
            {
                var gpu = GpuTexture.For(target, _textures);
                Raylib.BeginTextureMode(gpu.Target!.Value);
                DrawCamera(world, camera, target.Width, target.Height);
                Raylib.EndTextureMode();
            }
        }
        foreach (var camera in _cameras)
        {
            if (camera.TargetTexture is null)
            {
                DrawCamera(world, camera, width, height);
                drewWindow = true;
            }
        }
        if (!drewWindow)
        {
            Raylib.ClearBackground(RlColors.From(Color.Black));
        }
    }

    /// <summary>The uploaded form of an engine texture, for the interface painter.</summary>
    public GpuTexture TextureFor(Texture texture) => GpuTexture.For(texture, _textures);

    public void Dispose()
    {
        foreach (var m in _meshes)
        {
            m.Unload();
        }
        foreach (var t in _textures)
        {
            t.Unload();
        }
        _meshes.Clear();
        _textures.Clear();
        _shader.Dispose();
    }

    private void Collect(World world)
    {
        _cameras.Clear();
        _renderers.Clear();
        _particles.Clear();
        _light = null;
        var scenes = world.Scenes;
        for (var s = 0; s < scenes.SceneCount; s++)
        {
            var roots = scenes.SceneAt(s).Roots;
            for (var i = 0; i < roots.Count; i++)
            {
                Visit(roots[i]);
            }
        }
        // Insertion sort: a handful of cameras, and equal depths keep their scene order.
        for (var i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            var j = i - 1;
            while (j >= 0 && _cameras[j].Depth > c.Depth)
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }
            _cameras[j + 1] = c;
        }
    }

    private void Visit(GameObject go)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed)
        {
            return;
        }
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer r when r.Enabled && r.Mesh is not null && r.Material is not null:
                    _renderers.Add(r);
                    break;
                case Camera c when c.IsActiveAndEnabled:
                    _cameras.Add(c);
                    break;
                case Light l when l.IsActiveAndEnabled && _light is null:
                    _light = l;
                    break;
                case ParticleSprites p:
                    _particles.Collect(p);
                    break;
            }
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i].GameObject);
        }
    }

    private void DrawCamera(World world, Camera camera, int width, int height)
    {
        Stats.Cameras++;
        var transform = camera.Transform;
        var eye = transform.Position;
        var view = ViewMath.View(eye, transform.Rotation);
        var projection = ViewMath.Projection(camera, width / (float)Math.Max(height, 1));
        var viewProjection = view * projection;

        Clear(camera, viewProjection, transform.Forward, width, height);
        Rlgl.DrawRenderBatchActive();

        var frustum = Frustum.FromViewProjection(viewProjection);
        var opaque = 0;
        var transparent = 0;
        for (var i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if ((camera.CullingMask & (1 << r.GameObject.Layer)) == 0)
            {
                continue;
            }
            var model = r.Transform.LocalToWorldMatrix;
            if (!frustum.Intersects(r.Mesh!.Bounds.Transformed(model)))
            {
                Stats.RenderersCulled++;
                continue;
            }
            var material = r.Material!;
            if (material.Transparent)
            {
                var distance = Vector3.DistanceSquared(model.Translation, eye);
                Add(ref _transparent, ref transparent, new DrawItem(r, model, -distance, 0));
            }
            else
            {
                Add(ref _opaque, ref opaque, new DrawItem(r, model, 0f, RuntimeHelpers.GetHashCode(material)));
            }
        }
        _opaque.AsSpan(0, opaque).Sort(ByMaterialThenOrder);
        _transparent.AsSpan(0, transparent).Sort(ByMaterialThenOrder);

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        _shader.Begin();
        // Meshes without colours leave the colour attribute off and read this constant instead.
        var white = Vector4.One;
        Rlgl.SetVertexAttributeDefault(3, &white, (int)ShaderAttributeDataType.Vec4, 4);
        var light = _light;
        var lightDirection = light?.Transform.Forward ?? -Vector3.UnitY;
        var lightColor = light is null ? Vector3.Zero : new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
        _shader.SetScene(lightDirection, lightColor, world.Render.Ambient, eye, transform.Forward, world.Render);
        DrawItems(_opaque, opaque, viewProjection);
        Rlgl.DisableDepthMask();
        DrawItems(_transparent, transparent, viewProjection);
        Rlgl.EnableDepthMask();
        SceneShader.End();
        _particles.Draw(camera, view, projection, _textures, Stats);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableDepthTest();
        Array.Clear(_opaque, 0, opaque);
        Array.Clear(_transparent, 0, transparent);
    }

    private void Clear(Camera camera, Matrix4x4 viewProjection, Vector3 forward, int width, int height)
    {
        switch (camera.ClearMode)
        {
            case CameraClear.Color:
                // ClearBackground clears the depth buffer as well.
                Raylib.ClearBackground(RlColors.From(camera.ClearColor));
                break;
            case CameraClear.Sky:
                Raylib.ClearBackground(RlColors.From(camera.SkyHorizon));
                var horizon = camera.Orthographic ? -1f : ViewMath.HorizonRow(viewProjection, forward, height);
                if (horizon > 0f)
                {
                    Raylib.DrawRectangleGradientV(0, 0, width, (int)MathF.Ceiling(horizon), RlColors.From(camera.SkyTop), RlColors.From(camera.SkyHorizon));
                }
                break;
            default:
                // Only depth: a colour mask keeps the clear off the picture drawn so far.
                Rlgl.DrawRenderBatchActive();
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }

    private void DrawItems(DrawItem[] items, int count, Matrix4x4 viewProjection)
    {
        Material? bound = null;
        for (var i = 0; i < count; i++)
        {
            ref var item = ref items[i];
            var renderer = item.Renderer;
            var material = renderer.Material!;
            if (!ReferenceEquals(material, bound))
            {
                BindMaterial(material);
                bound = material;
            }
            var gpu = GpuMesh.For(renderer.Mesh!, _meshes);
            _shader.SetObject(item.Model, item.Model * viewProjection);
            Stats.DrawCalls += gpu.Draw();
            Stats.Triangles += gpu.TriangleCount;
            Stats.RenderersDrawn++;
        }
    }

    private void BindMaterial(Material material)
    {
        var uv = new Vector4(material.TextureScale.X, material.TextureScale.Y, material.TextureOffset.X, material.TextureOffset.Y);
        uint textureId;
        if (material.Texture is { } texture)
        {
            var gpu = GpuTexture.For(texture, _textures);
            textureId = gpu.Handle.Id;
            if (gpu.Flipped)
            {
                uv = new Vector4(uv.X, -uv.Y, uv.Z, 1f - uv.W);
            }
        }
        else
        {
            textureId = Rlgl.GetTextureIdDefault();
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(textureId);
        _shader.SetMaterial(material, uv, material.Texture is not null);
    }

    private static void Add(ref DrawItem[] items, ref int count, DrawItem item)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }
        items[count++] = item;
    }

    private readonly record struct DrawItem(MeshRenderer Renderer, Matrix4x4 Model, float Order, int MaterialKey);

    /// <summary>Opaque items group by material; transparent ones go far to near (their Order is minus the distance).</summary>
    private static int CompareItems(DrawItem a, DrawItem b)
    {
        var byMaterial = a.MaterialKey.CompareTo(b.MaterialKey);
        return byMaterial != 0 ? byMaterial : a.Order.CompareTo(b.Order);
    }
}
