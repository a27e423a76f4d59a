using StbImageSharp;

namespace Roadwise.Desktop.Tests;

/// <summary>A screenshot read back as RGB pixels.</summary>
public sealed class Picture
{
    private readonly byte[] _rgb;

    private Picture(byte[] rgb, int width, int height)
    {
        _rgb = rgb;
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    public static Picture Load(string path)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
        return new Picture(image.Data, image.Width, image.Height);
    }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            var i = (y * Width + x) * 3;
            return (_rgb[i], _rgb[i + 1], _rgb[i + 2]);
        }
    }

    /// <summary>The pixels in a rectangle that satisfy the test.</summary>
    public IEnumerable<(int X, int Y)> Where(int x0, int y0, int width, int height, Func<(byte R, byte G, byte B), bool> test)
    {
        for (var y = y0; y < y0 + height; y++)
        {
            for (var x = x0; x < x0 + width; x++)
            {
                if (test(this[x, y]))
                {
                    yield return (x, y);
                }
            }
        }
    }
}
