namespace Roadwise.Engine;

/// <summary>
/// A picture. Made from encoded image bytes (PNG, JPEG: the host decodes them when it uploads) or
/// from raw RGBA pixels, or as a render target a camera draws into.
/// </summary>
public class Texture
{
    protected Texture(string name)
    {
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>Encoded file bytes, when the texture came from a picture file or a download.</summary>
    public byte[]? EncodedBytes { get; private set; }

    /// <summary>Raw 8-bit RGBA pixels, top row first, when made in code.</summary>
    public byte[]? Pixels { get; private set; }

    /// <summary>Known once decoded (at once for raw pixels).</summary>
    public int Width { get; set; }

    public int Height { get; set; }

    public bool Smooth { get; set; } = true;

    public bool Repeat { get; set; } = true;

    public int Version { get; private set; }

    public object? HostData { get; set; }

    public static Texture FromImageBytes(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var t = new Texture(name);
        t.EncodedBytes = bytes;
        if (ImageHeader.TryReadSize(bytes, out var w, out var h))
        {
            t.Width = w;
            t.Height = h;
        }
        return t;
    }

    public static Texture FromPixels(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"texture '{name}': {rgba.Length} bytes are not {width}x{height} RGBA pixels");
        }
        return new Texture(name) { Pixels = rgba, Width = width, Height = height };
    }

    /// <summary>Replaces the picture with new encoded bytes (a downloaded image).</summary>
    public void LoadImage(byte[] bytes)
    {
        EncodedBytes = bytes;
        Pixels = null;
        if (ImageHeader.TryReadSize(bytes, out var w, out var h))
        {
            Width = w;
            Height = h;
        }
        Version++;
    }

    public override string ToString() => Name;
}
