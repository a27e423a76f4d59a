using StbImageSharp;

namespace Roadwise.Engine;

/// <summary>
/// Whether bytes from outside (a download) are a picture the host can show. The size in the header
/// is checked before anything is decoded, so a small file that claims to be 20,000 pixels wide is
/// refused without the gigabytes its pixels would take; then the whole picture is decoded once.
/// Pure work without the world: safe on any thread.
/// </summary>
public static class ImageCheck
{
    /// <summary>True when the bytes are a PNG or JPEG of at most <paramref name="maxWidth"/> x <paramref name="maxHeight"/> that decodes whole.</summary>
    public static bool TryDecode(byte[] bytes, int maxWidth, int maxHeight, out int width, out int height, out string problem)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        width = height = 0;
        if (!ImageHeader.IsPng(bytes) && !ImageHeader.IsJpeg(bytes))
        {
            problem = $"{bytes.Length} bytes that are not a PNG or JPEG picture";
            return false;
        }
        if (!ImageHeader.TryReadSize(bytes, out var w, out var h))
        {
            problem = "a picture whose header gives no size";
            return false;
        }
        if (w > maxWidth || h > maxHeight)
        {
            problem = $"a {w} x {h} picture, larger than {maxWidth} x {maxHeight}";
            return false;
        }
        if (!HasEnd(bytes))
        {
            // The decoder fills a cut-off picture with grey rather than failing; a download that
            // lost its tail is still a broken download.
            problem = "a picture cut short (no end marker)";
            return false;
        }
        try
        {
            var decoded = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (decoded.Width != w || decoded.Height != h)
            {
                problem = $"a picture whose header says {w} x {h} but decodes as {decoded.Width} x {decoded.Height}";
                return false;
            }
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException)
        {
            problem = $"a picture that does not decode: {ex.Message}";
            return false;
        }
        width = w;
        height = h;
        problem = "";
        return true;
    }

    /// <summary>A JPEG's end-of-image marker or a PNG's IEND chunk near the end (writers may pad a little after it).</summary>
    private static bool HasEnd(ReadOnlySpan<byte> bytes)
    {
        var tail = bytes[Math.Max(0, bytes.Length - 64)..];
        return ImageHeader.IsPng(bytes) ? tail.IndexOf("IEND"u8) >= 0 : tail.IndexOf([(byte)0xFF, (byte)0xD9]) >= 0;
    }
}
