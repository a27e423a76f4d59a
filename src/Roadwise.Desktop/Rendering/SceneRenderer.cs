using System.Numerics;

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
    // Room for a city with its traffic from the start: grown in play, these would allocate in
    // the frames where more comes into view than ever before.
    private readonly List<MeshRenderer> _renderers = new(4096);

    // Switched off now and on later (brake lamps): their meshes go up with the rest.
    private readonly List<MeshRenderer> _dormant = new(1024);
    private readonly ParticleBatch _particles = new();
    // A cached delegate: Array.Sort with an IComparer wraps it in a new delegate on every call.
    private static readonly Comparison<DrawItem> ByOrder = (a, b) => a.Order.CompareTo(b.Order);

    /// <summary>Depth of the sky's gradient in clip space: behind everything up to about 99.9 % of the far clip distance.</summary>
    private const float SkyDepth = 0.99999f;
    private DrawItem[] _opaque = new DrawItem[2048];
    private DrawItem[] _transparent = new DrawItem[256];
    private Light? _light;

    public RenderStats Stats { get; } = new();

    /// <summary>
    /// Triangles sent between flushes, or 0 for none but the frame's own. A software renderer
    /// (llvmpipe) works out the triangles on this thread and sets its raster threads to fill them
    /// in only when it is flushed: handed over a few thousand at a time, the pixels of the first
    /// are filled while the rest are still being sent, instead of all of them after the last.
    /// </summary>
    public int FlushTriangles { get; set; }

    // Triangles sent since the last flush in this frame (the frame's present flushes the rest).
    private int _sentSinceFlush;

    /// <summary>
    /// Draws every camera. The window's frame must have begun (BeginDrawing). The window's cameras
    /// draw into <paramref name="frame"/>, begun once the render targets are done; its caller ends it.
    /// </summary>
    public void Render(World world, int width, int height, FrameTarget? frame = null)
    {
        Stats.Reset();
        _sentSinceFlush = 0;
        Collect(world);
        // Everything loaded goes up now, not when it first comes into view or is switched on: no
        // stall mid-drive.
        for (var i = 0; i < _renderers.Count; i++)
        {
            Upload(_renderers[i]);
        }
        for (var i = 0; i < _dormant.Count; i++)
        {
            Upload(_dormant[i]);
        }
        _particles.Upload(_textures);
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
        frame?.Begin(width, height);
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

    private void Upload(MeshRenderer renderer)
    {
        GpuMesh.For(renderer.Mesh!, _meshes);
        if (renderer.FarMesh is { } far)
        {
            GpuMesh.For(far, _meshes);
        }
        if (renderer.Material!.Texture is { } texture)
        {
            GpuTexture.For(texture, _textures);
        }
    }

    /// <summary>Puts a mesh on the graphics card now (again only when it changes), ahead of the frame that draws it.</summary>
    public void Upload(Mesh mesh) => GpuMesh.For(mesh, _meshes);

    /// <summary>The uploaded form of an engine texture, for the interface painter.</summary>
    public GpuTexture TextureFor(Texture texture) => GpuTexture.For(texture, _textures);

    public void Dispose()
    {
        GpuMesh.Release(_meshes);
        GpuTexture.Release(_textures);
        _shader.Dispose();
    }

    private void Collect(World world)
    {
        _cameras.Clear();
        _renderers.Clear();
        _dormant.Clear();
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
                case MeshRenderer r when r.Mesh is not null && r.Material is not null:
                    if (r.Enabled)
                    {
                        _renderers.Add(r);
                    }
                    else if (!r.Merged)
                    {
                        _dormant.Add(r);
                    }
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
        var forward = transform.Forward;
        var view = ViewMath.View(eye, transform.Rotation);
        var projection = ViewMath.Projection(camera, width / (float)Math.Max(height, 1));
        var viewProjection = view * projection;

        Clear(camera);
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
            var bounds = r.Mesh!.Bounds.Transformed(model);
            var distance = Vector3.DistanceSquared(bounds.Center, eye);
            if (!frustum.Intersects(bounds) || OutOfRange(r, distance))
            {
                Stats.RenderersCulled++;
                continue;
            }
            var mesh = r.MeshAt(distance)!;
            if (r.Material!.Transparent)
            {
                Add(ref _transparent, ref transparent, new DrawItem(r, mesh, model, -distance));
            }
            else
            {
                Add(ref _opaque, ref opaque, new DrawItem(r, mesh, model, distance));
            }
        }
        // Near to far: what is in front fills the depth buffer first, so the pixels it hides behind
        // it are never shaded. Transparent surfaces go far to near, to blend over what they cover.
        _opaque.AsSpan(0, opaque).Sort(ByOrder);
        _transparent.AsSpan(0, transparent).Sort(ByOrder);

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        var light = _light;
        var lightDirection = light?.Transform.Forward ?? -Vector3.UnitY;
        var lightColor = light is null ? Vector3.Zero : new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
        BeginShader();
        _shader.SetScene(lightDirection, lightColor, world.Render.Ambient, eye, forward, world.Render, camera.Fog);
        DrawItems(_opaque, opaque, viewProjection);
        if (camera.ClearMode == CameraClear.Sky && !camera.Orthographic)
        {
            DrawSky(camera, ViewMath.HorizonRow(viewProjection, forward, height), height);
            BeginShader();
        }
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

    /// <summary>
    /// Distance limits are measured to the centre of the bounds: a detailed prop and its simpler
    /// stand-in share a centre, so exactly one of the two is drawn at any distance.
    /// </summary>
    private static bool OutOfRange(MeshRenderer r, float distanceSquared) =>
        (r.CullDistance > 0f && distanceSquared > r.CullDistance * r.CullDistance)
        || distanceSquared <= r.MinDistance * r.MinDistance && r.MinDistance > 0f;

    private void BeginShader()
    {
        _shader.Begin();
        // Meshes without colours leave the colour attribute off and read this constant instead.
        var white = Vector4.One;
        Rlgl.SetVertexAttributeDefault(3, &white, (int)ShaderAttributeDataType.Vec4, 4);
    }

    private static void Clear(Camera camera)
    {
        switch (camera.ClearMode)
        {
            case CameraClear.Color:
                // ClearBackground clears the depth buffer as well.
                Raylib.ClearBackground(RlColors.From(camera.ClearColor));
                break;
            case CameraClear.Sky:
                // The gradient above the horizon is drawn after the opaque geometry (DrawSky).
                Raylib.ClearBackground(RlColors.From(camera.SkyHorizon));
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

    /// <summary>
    /// The sky's gradient from the top of the view down to the horizon row, laid at the far end of
    /// the depth range after the opaque geometry: the depth test leaves it only the pixels nothing
    /// else covered, so the sky costs no pass over the whole picture.
    /// </summary>
    private static void DrawSky(Camera camera, float horizonRow, int height)
    {
        if (horizonRow <= 0f || height <= 0)
        {
            return;
        }
        var bottom = 1f - 2f * MathF.Min(horizonRow, height) / height;
        var top = RlColors.From(camera.SkyTop);
        var horizon = RlColors.From(camera.SkyHorizon);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(-1f, 1f, SkyDepth);
        Rlgl.Color4ub(horizon.R, horizon.G, horizon.B, horizon.A);
        Rlgl.Vertex3f(-1f, bottom, SkyDepth);
        Rlgl.Vertex3f(1f, bottom, SkyDepth);
        Rlgl.Vertex3f(1f, bottom, SkyDepth);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(1f, 1f, SkyDepth);
        Rlgl.Vertex3f(-1f, 1f, SkyDepth);
        Rlgl.End();
        // The batch reads the matrices when it is drawn, so it is drawn before they go back.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawItems(DrawItem[] items, int count, Matrix4x4 viewProjection)
    {
        Material? bound = null;
        var placed = false;
        var placedAt = default(Matrix4x4);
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
            var gpu = GpuMesh.For(item.Mesh, _meshes);
            // Every merged mesh of a map shares its root's placement: the matrices go up once for all.
            if (!placed || item.Model != placedAt)
            {
                _shader.SetObject(item.Model, item.Model * viewProjection);
                placedAt = item.Model;
                placed = true;
            }
            Stats.DrawCalls += gpu.Draw();
            Stats.Triangles += gpu.TriangleCount;
            Stats.RenderersDrawn++;
            _sentSinceFlush += gpu.TriangleCount;
            if (FlushTriangles > 0 && _sentSinceFlush >= FlushTriangles)
            {
                GlExtras.Flush();
                _sentSinceFlush = 0;
            }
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

    /// <summary>One renderer to draw with the mesh for its distance; drawn in increasing Order (the squared distance, negated for transparent ones).</summary>
    private readonly record struct DrawItem(MeshRenderer Renderer, Mesh Mesh, Matrix4x4 Model, float Order);
}
