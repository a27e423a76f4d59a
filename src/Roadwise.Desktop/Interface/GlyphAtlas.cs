namespace Roadwise.Desktop;

/// <summary>
/// One size of the interface font rasterised into a picture on the CPU: every requested glyph,
/// its place in the picture and the picture's pixels (white, with the glyph's coverage as alpha).
/// Nothing here needs a window; <see cref="Upload"/> makes the raylib font a label draws with.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    /// <summary>Empty pixels around every glyph, so bilinear filtering never bleeds a neighbour in.</summary>
    public const int Padding = 4;

    private GlyphInfo* _glyphs;

    private GlyphAtlas(GlyphInfo* glyphs, int count, int size, int width, int height, Rectangle[] places, byte[] pixels)
    {
        _glyphs = glyphs;
        Count = count;
        Size = size;
        Width = width;
        Height = height;
        Places = places;
        Pixels = pixels;
    }

    public int Count { get; }

    /// <summary>The pixel size the glyphs were rasterised at.</summary>
    public int Size { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Where glyph i is in the picture, without its padding.</summary>
    public Rectangle[] Places { get; }

    /// <summary>Two bytes a pixel (grey, alpha), row by row.</summary>
    public byte[] Pixels { get; }

    /// <summary>Glyph i as the font file gave it: its code point, offsets, advance and coverage image.</summary>
    public ref GlyphInfo Glyph(int i) => ref _glyphs[i];

    /// <summary>The glyphs of the code points at a pixel size; null when the font data cannot be read.</summary>
    public static GlyphAtlas? Rasterise(byte[] fontData, int size, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = fontData)
        fixed (int* cps = codepoints)
        {
            glyphs = Raylib.LoadFontData(data, fontData.Length, size, cps, codepoints.Length, FontType.Default);
        }
        if (glyphs is null)
        {
            return null;
        }
        for (var i = 0; i < codepoints.Length; i++)
        {
            if (glyphs[i].Image.Format != PixelFormat.UncompressedGrayscale && glyphs[i].Image.Data is not null)
            {
                Raylib.ImageFormat(&glyphs[i].Image, PixelFormat.UncompressedGrayscale);
            }
        }

        var sizes = new (int Width, int Height)[codepoints.Length];
        for (var i = 0; i < sizes.Length; i++)
        {
            sizes[i] = (glyphs[i].Image.Width, glyphs[i].Image.Height);
        }
        var (width, height, places) = Pack(sizes);
        var pixels = new byte[width * height * 2];
        // White everywhere; only the coverage, the alpha, differs.
        for (var at = 0; at < pixels.Length; at += 2)
        {
            pixels[at] = 255;
        }
        for (var i = 0; i < sizes.Length; i++)
        {
            var (w, h) = sizes[i];
            var source = new ReadOnlySpan<byte>(glyphs[i].Image.Data, glyphs[i].Image.Data is null ? 0 : w * h);
            int x = (int)places[i].X, y = (int)places[i].Y;
            for (var row = 0; row < h && source.Length > 0; row++)
            {
                var line = source.Slice(row * w, w);
                var at = ((y + row) * width + x) * 2 + 1;
                for (var col = 0; col < w; col++, at += 2)
                {
                    pixels[at] = line[col];
                }
            }
        }
        return new GlyphAtlas(glyphs, codepoints.Length, size, width, height, places, pixels);
    }

    /// <summary>
    /// Places glyphs of these sizes on shelves, tallest first, each in a cell of its own with
    /// <see cref="Padding"/> all round: the atlas is a power of two wide, as wide as it must be to
    /// be no taller than it is wide, and exactly as tall as its shelves. Every glyph gets a place,
    /// however many there are and however big.
    /// </summary>
    public static (int Width, int Height, Rectangle[] Places) Pack(ReadOnlySpan<(int Width, int Height)> sizes)
    {
        long area = 0;
        var widest = 0;
        foreach (var (w, h) in sizes)
        {
            area += (long)(w + 2 * Padding) * (h + 2 * Padding);
            widest = Math.Max(widest, w + 2 * Padding);
        }
        var order = new int[sizes.Length];
        for (var i = 0; i < order.Length; i++)
        {
            order[i] = i;
        }
        var byHeight = sizes.ToArray();
        // Tallest first, so a shelf holds glyphs of about its own height; ties keep code point order.
        Array.Sort(order, (a, b) => byHeight[a].Height != byHeight[b].Height ? byHeight[b].Height.CompareTo(byHeight[a].Height) : a.CompareTo(b));

        var width = 64;
        while ((long)width * width < area || width < widest)
        {
            width *= 2;
        }
        var places = new Rectangle[sizes.Length];
        while (true)
        {
            int x = 0, y = 0, shelf = 0;
            foreach (var i in order)
            {
                var (w, h) = byHeight[i];
                if (x + w + 2 * Padding > width)
                {
                    y += shelf;
                    x = 0;
                    shelf = 0;
                }
                places[i] = new Rectangle(x + Padding, y + Padding, w, h);
                x += w + 2 * Padding;
                shelf = Math.Max(shelf, h + 2 * Padding);
            }
            var height = Math.Max(y + shelf, 1);
            if (height <= width)
            {
                return (width, height, places);
            }
            width *= 2;
        }
    }

    /// <summary>
    /// The raylib font for these glyphs, its picture on the graphics card; needs the window. The
    /// font owns the glyphs from now on (UnloadFont frees them); this object is spent.
    /// </summary>
    public Font Upload()
    {
        if (_glyphs is null)
        {
            throw new InvalidOperationException("this atlas was uploaded already");
        }
        Texture2D texture;
        fixed (byte* pixels = Pixels)
        {
            texture = Raylib.LoadTextureFromImage(new Raylib_cs.Image
            {
                Data = pixels,
                Width = Width,
                Height = Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedGrayAlpha,
            });
        }
        // UnloadFont frees the rectangles with raylib's allocator, so they are made with it.
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(Count * sizeof(Rectangle)));
        for (var i = 0; i < Count; i++)
        {
            recs[i] = Places[i];
            // The picture holds the coverage now; the font keeps only the glyphs' metrics.
            Raylib.UnloadImage(_glyphs[i].Image);
            _glyphs[i].Image = default;
        }
        var font = new Font
        {
            BaseSize = Size,
            GlyphCount = Count,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = recs,
            Glyphs = _glyphs,
        };
        _glyphs = null;
        return font;
    }

    public void Dispose()
    {
        if (_glyphs is not null)
        {
            Raylib.UnloadFontData(_glyphs, Count);
            _glyphs = null;
        }
    }
}
