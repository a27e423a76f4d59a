using StbImageSharp;

namespace Roadwise.Desktop;

/// <summary>
/// A texture on the GPU, kept in <see cref="Texture.HostData"/>: decoded pictures and raw pixels
/// are uploaded once and again when the texture's version moves on; render textures get a frame
/// buffer a camera can draw into.
/// </summary>
internal sealed unsafe class GpuTexture
{
    private GpuTexture(Texture source, Texture2D handle, bool flipped)
    {
        Source = source;
        Handle = handle;
        Version = source.Version;
        Flipped = flipped;
    }

    /// <summary>The texture this was uploaded from.</summary>
    public Texture Source { get; }

    public Texture2D Handle { get; }

    public int Version { get; }

    /// <summary>Frame buffers store rows bottom up, so samplers and UI images flip them.</summary>
    public bool Flipped { get; }

    public RenderTexture2D? Target { get; private init; }

    public static GpuTexture For(Texture texture, List<GpuTexture> owned)
    {
        if (texture.HostData is GpuTexture gpu && gpu.Version == texture.Version && gpu.Fits(texture))
        {
            return gpu;
        }
        if (texture.HostData is GpuTexture stale)
        {
            stale.Unload();
            owned.Remove(stale);
        }
        gpu = texture is RenderTexture target ? CreateTarget(target) : Upload(texture);
        texture.HostData = gpu;
        owned.Add(gpu);
        return gpu;
    }

    /// <summary>Unloads every texture of a list and takes the handles off their textures, as <see cref="GpuMesh.Release"/> does for meshes.</summary>
    public static void Release(List<GpuTexture> owned)
    {
        foreach (var gpu in owned)
        {
            gpu.Unload();
            if (ReferenceEquals(gpu.Source.HostData, gpu))
            {
                gpu.Source.HostData = null;
            }
        }
        owned.Clear();
    }

    public void Unload()
    {
        if (Target is { } target)
        {
            Raylib.UnloadRenderTexture(target);
        }
        else
        {
            Raylib.UnloadTexture(Handle);
        }
    }

    private bool Fits(Texture texture) => Target is null || (Handle.Width == texture.Width && Handle.Height == texture.Height);

    private static GpuTexture CreateTarget(RenderTexture texture)
    {
        var target = Raylib.LoadRenderTexture(texture.Width, texture.Height);
        Raylib.SetTextureFilter(target.Texture, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        return new GpuTexture(texture, target.Texture, flipped: true) { Target = target };
    }

    private static GpuTexture Upload(Texture texture)
    {
        var (pixels, width, height) = Decode(texture);
        // Ground and road pictures repeat into the distance; mipmaps keep them from shimmering.
        var levels = 1;
        if (texture.Smooth)
        {
            pixels = MipChain.Build(pixels, width, height, out levels);
        }
        Texture2D uploaded;
        fixed (byte* data = pixels)
        {
            var image = new RlImage
            {
                Data = data,
                Width = width,
                Height = height,
                Mipmaps = levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            uploaded = Raylib.LoadTextureFromImage(image);
        }
        if (texture.Smooth)
        {
            Raylib.SetTextureFilter(uploaded, TextureFilter.Trilinear);
        }
        else
        {
            Raylib.SetTextureFilter(uploaded, TextureFilter.Point);
        }
        Raylib.SetTextureWrap(uploaded, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return new GpuTexture(texture, uploaded, flipped: false);
    }

    /// <summary>RGBA pixels of the texture; a picture that does not decode shows as magenta and is logged.</summary>
    internal static (byte[] Pixels, int Width, int Height) Decode(Texture texture)
    {
        if (texture.Pixels is { } raw)
        {
            return (raw, texture.Width, texture.Height);
        }
        if (texture.EncodedBytes is { } encoded)
        {
            try
            {
                var result = ImageResult.FromMemory(encoded, ColorComponents.RedGreenBlueAlpha);
                texture.Width = result.Width;
                texture.Height = result.Height;
                return (result.Data, result.Width, result.Height);
            }
            catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException)
            {
                EngineLog.Error("render", $"texture '{texture.Name}' ({encoded.Length} bytes) is not a picture we can read: {ex.Message}");
            }
        }
        else
        {
            EngineLog.Warning("render", $"texture '{texture.Name}' has no picture yet");
        }
        return ([255, 0, 255, 255], 1, 1);
    }
}
