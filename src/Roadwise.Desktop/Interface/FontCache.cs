using System.Numerics;

namespace Roadwise.Desktop;

/// <summary>
/// The interface font as raylib atlases: one per size bucket, holding only the code points the
/// labels have used so far (printable ASCII from the start). A label with new characters marks
/// the atlases stale and each is rebuilt the next time it is used, so start-up rasterises a few
/// hundred glyphs instead of the font's thousands, and Chinese or Cyrillic text costs nothing
/// until a screen shows it.
/// </summary>
internal sealed unsafe class FontCache : IDisposable
{
    /// <summary>Atlas sizes in pixels; text is drawn from the smallest one at least as big (the largest scales up).</summary>
    internal static readonly int[] Buckets = [16, 24, 32, 48, 64, 96];

    /// <summary>Wrapping measures on one atlas for every size, so a label breaks the same way at any window size.</summary>
    private const int MeasureBucket = 64;

    private readonly byte[]? _fontData;
    private readonly HashSet<int> _codepoints = new();
    private readonly Atlas?[] _atlases = new Atlas?[Buckets.Length];
    private int[] _codepointArray = [];
    private int _generation;
    private string? _missingPath;

    public FontCache(string? path)
    {
        try
        {
            // Read once: every atlas is made from the same bytes.
            _fontData = path is null ? null : File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _fontData = null;
        }
        if (_fontData is null)
        {
            _missingPath = path ?? "(none given)";
        }
        for (var c = 32; c < 127; c++)
        {
            _codepoints.Add(c);
        }
        Rebuild();
        Measure = MeasureText;
    }

    /// <summary>The hook labels wrap with; a new delegate after every atlas rebuild, so labels re-wrap with the new glyphs.</summary>
    public Func<string, float, float> Measure { get; private set; }

    /// <summary>Makes sure every character of the text is in the atlases (next time they are used).</summary>
    public void Require(string text)
    {
        var added = false;
        for (var i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            if (cp >= 32 && _codepoints.Add(cp))
            {
                added = true;
            }
        }
        if (added)
        {
            Rebuild();
        }
    }

    /// <summary>Width in pixels of one line at a pixel size.</summary>
    public float Width(string line, float size) => AtlasFor(size).Width(line, size);

    /// <summary>Draws one line with its top-left corner at <paramref name="position"/>.</summary>
    public void Draw(string line, Vector2 position, float size, RlColor color) => AtlasFor(size).Draw(line, position, size, color);

    public void Dispose()
    {
        for (var i = 0; i < _atlases.Length; i++)
        {
            _atlases[i]?.Unload();
            _atlases[i] = null;
        }
    }

    private float MeasureText(string text, float size)
    {
        Require(text);
        return AtlasAt(Array.IndexOf(Buckets, MeasureBucket)).Width(text, size);
    }

    private void Rebuild()
    {
        _generation++;
        _codepointArray = new int[_codepoints.Count];
        _codepoints.CopyTo(_codepointArray);
        Array.Sort(_codepointArray);
        // Labels compare the delegate to know their wrapping is stale.
        Measure = MeasureText;
    }

    private Atlas AtlasFor(float size)
    {
        var index = Buckets.Length - 1;
        for (var i = 0; i < Buckets.Length; i++)
        {
            if (Buckets[i] >= size - 0.5f)
            {
                index = i;
                break;
            }
        }
        return AtlasAt(index);
    }

    private Atlas AtlasAt(int index)
    {
        var atlas = _atlases[index];
        if (atlas is null || atlas.Generation != _generation)
        {
            if (_missingPath is not null)
            {
                // Said once, when text first needs the font: a host without an interface never asks.
                EngineLog.Warning("ui", $"interface font not found or unreadable at '{_missingPath}'; only raylib's built-in Latin font is available");
                _missingPath = null;
            }
            atlas?.Unload();
            atlas = new Atlas(_fontData, Buckets[index], _codepointArray, _generation);
            _atlases[index] = atlas;
        }
        return atlas;
    }

    /// <summary>One loaded atlas and a code point → glyph table for it.</summary>
    private sealed class Atlas
    {
        private readonly Font _font;
        private readonly bool _owned;
        private readonly Dictionary<int, int> _glyphs;
        private readonly int _fallback;

        public Atlas(byte[]? fontData, int size, int[] codepoints, int generation)
        {
            Generation = generation;
            // Our own atlas rather than raylib's LoadFontEx: its atlas is sized from an estimate
            // that can come out too small (printable ASCII at 96 px lost '|', '}' and '~').
            using var baked = fontData is null ? null : GlyphAtlas.Rasterise(fontData, size, codepoints);
            if (baked is not null)
            {
                _font = baked.Upload();
                _owned = _font.Texture.Id != 0;
                if (_owned)
                {
                    Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
                }
                else
                {
                    Raylib.UnloadFont(_font);
                }
            }
            if (!_owned)
            {
                _font = Raylib.GetFontDefault();
            }
            _glyphs = new Dictionary<int, int>(_font.GlyphCount);
            for (var i = 0; i < _font.GlyphCount; i++)
            {
                _glyphs[_font.Glyphs[i].Value] = i;
            }
            _fallback = _glyphs.TryGetValue('?', out var q) ? q : 0;
        }

        public int Generation { get; }

        public float Width(string line, float size)
        {
            var scale = size / _font.BaseSize;
            var width = 0f;
            for (var i = 0; i < line.Length; i++)
            {
                width += Advance(NextCodepoint(line, ref i)) * scale;
            }
            return width;
        }

        public void Draw(string line, Vector2 position, float size, RlColor color)
        {
            var scale = size / _font.BaseSize;
            var x = position.X;
            for (var i = 0; i < line.Length; i++)
            {
                var cp = NextCodepoint(line, ref i);
                if (cp != ' ' && cp != '\t')
                {
                    Raylib.DrawTextCodepoint(_font, _glyphs.ContainsKey(cp) ? cp : '?', new Vector2(x, position.Y), size, color);
                }
                x += Advance(cp) * scale;
            }
        }

        public void Unload()
        {
            if (_owned)
            {
                Raylib.UnloadFont(_font);
            }
        }

        private float Advance(int codepoint)
        {
            var index = _glyphs.TryGetValue(codepoint, out var found) ? found : _fallback;
            var glyph = _font.Glyphs[index];
            return glyph.AdvanceX != 0 ? glyph.AdvanceX : _font.Recs[index].Width;
        }

        private static int NextCodepoint(string s, ref int i)
        {
            var c = s[i];
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                i++;
                return char.ConvertToUtf32(c, s[i]);
            }
            return c;
        }
    }
}
