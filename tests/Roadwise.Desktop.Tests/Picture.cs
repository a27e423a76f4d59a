/*
 * Loads an image file or takes raw RGB bytes, and answers questions about the pixels so that tests
 * can check what was drawn. Both factories go through the private constructor into one flat byte
 * array, which the indexer alone reads; Where and InkShape go through the indexer. Where picks out
 * pixels by colour, while InkShape turns a box into an ink mask and has Regions flood-fill it
 * twice, once for ink and once for background. Coordinates start at the top left of a loaded
 * image, and callers must keep boxes inside the picture.
 */
using StbImageSharp;

namespace Roadwise.Desktop.Tests;

/// <summary>A screenshot read back as RGB pixels.</summary>
public sealed class Picture
{
    /// <summary>
    /// Three bytes per pixel, row after row with no padding; the indexer's arithmetic depends on
    /// this.
    /// </summary>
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
        // Asking for RedGreenBlue gives three bytes per pixel even when the file has an alpha
        // channel, which keeps the stride of 3 valid.
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
        return new Picture(image.Data, image.Width, image.Height);
    }

    public static Picture FromRgb(byte[] rgb, int width, int height) => new(rgb, width, height);

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            // In a picture 1280 wide, pixel (2, 1) starts at (1 * 1280 + 2) * 3 = 3846.
            var i = (y * Width + x) * 3;
            return (_rgb[i], _rgb[i + 1], _rgb[i + 2]);
        }
    }

    /// <summary>The pixels in a rectangle that satisfy the test.</summary>
    public IEnumerable<(int X, int Y)> Where(int x0, int y0, int width, int height, Func<(byte R, byte G, byte B), bool> test)
    {
        // Runs lazily: pixels are read only as the caller enumerates, and come out row by row from
        // the top.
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

    /// <summary>
    /// The shape of the light (text) pixels in a box: how many separate pieces of ink (8-connected)
    /// and how many holes (dark areas enclosed by ink, 4-connected, not reaching the box's edge).
    /// A real "в" has one piece and two holes; a missing-glyph box one piece and one hole; "?" two pieces.
    /// </summary>
    public (int Pieces, int Holes) InkShape(int x0, int y0, int width, int height, int threshold = 128)
    {
        var ink = new bool[width, height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var (r, g, b) = this[x0 + x, y0 + y];
                // The mask is indexed from the box's own corner, not the picture's. The average is
                // an integer and must exceed the threshold, so a grey of exactly 128 counts as
                // background by default.
                ink[x, y] = (r + g + b) / 3 > threshold;
            }
        }
        // Ink joins across diagonals and background does not, so a thin diagonal stroke stays one
        // piece and still closes off the hole behind it.
        var (pieces, _) = Regions(ink, true, eight: true);
        var (background, touchingEdge) = Regions(ink, false, eight: false);
        // For "в" the background has three regions, the outside and two enclosed; the outside one
        // touches the edge, leaving 3 - 1 = 2 holes.
        return (pieces, background - touchingEdge);
    }

    private static (int Count, int TouchingEdge) Regions(bool[,] ink, bool value, bool eight)
    {
        var width = ink.GetLength(0);
        var height = ink.GetLength(1);
        var seen = new bool[width, height];
        var stack = new Stack<(int, int)>();
        int count = 0, touching = 0;
        for (var sy = 0; sy < height; sy++)
        {
            for (var sx = 0; sx < width; sx++)
            {
                if (seen[sx, sy] || ink[sx, sy] != value)
                {
                    continue;
                }
                count++;
                var edge = false;
                seen[sx, sy] = true;
                stack.Push((sx, sy));
                while (stack.Count > 0)
                {
                    var (x, y) = stack.Pop();
                    // One cell on the border marks the whole region as touching the edge.
                    edge |= x == 0 || y == 0 || x == width - 1 || y == height - 1;
                    for (var dy = -1; dy <= 1; dy++)
                    {
                        for (var dx = -1; dx <= 1; dx++)
                        {
                            if ((dx == 0 && dy == 0) || (!eight && dx != 0 && dy != 0))
                            {
                                continue;
                            }
                            int nx = x + dx, ny = y + dy;
                            if (nx >= 0 && ny >= 0 && nx < width && ny < height && !seen[nx, ny] && ink[nx, ny] == value)
                            {
                                // Marked when pushed rather than when popped, so no cell enters
                                // the stack twice.
                                seen[nx, ny] = true;
                                stack.Push((nx, ny));
                            }
                        }
                    }
                }
                if (edge)
                {
                    touching++;
                }
            }
        }
        return (count, touching);
    }
}
