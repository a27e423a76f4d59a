namespace Roadwise.Desktop;

/// <summary>
/// A texture's smaller pictures made on the CPU, each pixel the mean of the 2×2 above it (of the
/// two above it where a side is one pixel already). The driver's own mipmap making draws with a
/// shader of its own, which a software renderer compiles the first time: about 50 ms into the
/// first frame of a level for a 64×64 picture.
/// </summary>
internal static class MipChain
{
    /// <summary>
    /// RGBA pixels of every level one after the other, from <paramref name="width"/> ×
    /// <paramref name="height"/> halved (rounded down, at least 1) down to 1 × 1, as OpenGL and
    /// raylib count them; <paramref name="levels"/> is how many.
    /// </summary>
    public static byte[] Build(byte[] pixels, int width, int height, out int levels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (width <= 0 || height <= 0 || pixels.Length < width * height * 4)
        {
            throw new ArgumentException($"{pixels.Length} bytes are not a {width}x{height} RGBA picture", nameof(pixels));
        }
        levels = 1;
        var total = width * height * 4;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += w * h * 4;
        }
        var chain = new byte[total];
        Array.Copy(pixels, chain, width * height * 4);
        var from = 0;
        var to = width * height * 4;
        for (int w = width, h = height; w > 1 || h > 1;)
        {
            var nw = Math.Max(1, w / 2);
            var nh = Math.Max(1, h / 2);
            for (var y = 0; y < nh; y++)
            {
                var y0 = Math.Min(2 * y, h - 1);
                var y1 = Math.Min(2 * y + 1, h - 1);
                for (var x = 0; x < nw; x++)
                {
                    var x0 = Math.Min(2 * x, w - 1);
                    var x1 = Math.Min(2 * x + 1, w - 1);
                    var a = from + (y0 * w + x0) * 4;
                    var b = from + (y0 * w + x1) * 4;
                    var c = from + (y1 * w + x0) * 4;
                    var d = from + (y1 * w + x1) * 4;
                    var o = to + (y * nw + x) * 4;
                    for (var k = 0; k < 4; k++)
                    {
                        chain[o + k] = (byte)((chain[a + k] + chain[b + k] + chain[c + k] + chain[d + k] + 2) / 4);
                    }
                }
            }
            from = to;
            to += nw * nh * 4;
            w = nw;
            h = nh;
        }
        return chain;
    }
}
