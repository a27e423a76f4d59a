using System.Numerics;

namespace Roadwise.Desktop;

/// <summary>
/// Draws the sprites of every <see cref="ParticleSprites"/> a camera sees as camera-facing quads of
/// one soft round picture, through raylib's vertex batch: one draw call for them all. Depth is
/// tested (a puff behind the car is hidden) but not written, so the puffs blend over each other.
/// </summary>
internal sealed class ParticleBatch
{
    private const int DrawQuads = 0x0007;
    private const int PuffSize = 64;

    private readonly List<ParticleSprites> _systems = new();

    // White, with an alpha that falls smoothly from the middle to nothing at the rim.
    private readonly Texture _puff = Puff();

    /// <summary>Called for each component while the frame's objects are gathered.</summary>
    public void Collect(ParticleSprites sprites)
    {
        if (sprites.Enabled && sprites.Count > 0)
        {
            _systems.Add(sprites);
        }
    }

    public void Clear() => _systems.Clear();

    /// <summary>Puts the puff's picture up with the frame's meshes, before the first smoke needs it.</summary>
    public void Upload(List<GpuTexture> textures) => GpuTexture.For(_puff, textures);

    /// <summary>Draws after the scene's transparent objects, with the depth test on.</summary>
    public void Draw(Camera camera, Matrix4x4 view, Matrix4x4 projection, List<GpuTexture> textures, RenderStats stats)
    {
        if (_systems.Count == 0)
        {
            return;
        }
        var rotation = camera.Transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var drawn = 0;

        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        // Raylib's matrices are column-vector style: ours go in transposed.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(GpuTexture.For(_puff, textures).Handle.Id);
        Rlgl.Begin(DrawQuads);
        foreach (var system in _systems)
        {
            if ((camera.CullingMask & (1 << system.GameObject.Layer)) == 0)
            {
                continue;
            }
            foreach (ref readonly var s in system.Sprites)
            {
                var half = s.Size * 0.5f;
                var (sin, cos) = MathF.SinCos(s.Rotation);
                var a = (right * cos + up * sin) * half;
                var b = (up * cos - right * sin) * half;
                var c = s.Color;
                Rlgl.Color4ub(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));
                Corner(s.Position - a - b, 0f, 1f);
                Corner(s.Position + a - b, 1f, 1f);
                Corner(s.Position + a + b, 1f, 0f);
                Corner(s.Position - a + b, 0f, 0f);
                drawn++;
            }
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
        if (drawn > 0)
        {
            stats.DrawCalls++;
            stats.Triangles += drawn * 2;
        }
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static byte Byte(float channel) => (byte)(Math.Clamp(channel, 0f, 1f) * 255f + 0.5f);

    private static Texture Puff()
    {
        var texture = Texture.FromPixels("soft puff", PuffSize, PuffSize, PuffPixels());
        texture.Repeat = false;
        return texture;
    }

    private static byte[] PuffPixels()
    {
        var pixels = new byte[PuffSize * PuffSize * 4];
        for (var y = 0; y < PuffSize; y++)
        {
            for (var x = 0; x < PuffSize; x++)
            {
                var dx = (x + 0.5f) / PuffSize * 2f - 1f;
                var dy = (y + 0.5f) / PuffSize * 2f - 1f;
                var falloff = MathUtil.Clamp01(1f - (dx * dx + dy * dy));
                var i = (y * PuffSize + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(falloff * falloff * 255f);
            }
        }
        return pixels;
    }
}
