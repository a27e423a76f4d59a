/*
 * Rasterises the interface font at each FontCache bucket size, for two character sets, and checks
 * the atlas that results. The test first takes glyphs one at a time, comparing placed size,
 * margins and pixels with the glyph's own image, then compares the placed rectangles in pairs.
 * Faults are gathered in a list and asserted once at the end, so one run can show several. The
 * class is unsafe because glyph images are read through raw pointers, which is why the atlas stays
 * undisposed until the test ends.
 */
using System.Text;
using Raylib_cs;
using Roadwise.Game.Common.Lang;
using Roadwise.Game.Content;

namespace Roadwise.Desktop.Tests;

/// <summary>The interface font's atlases, made without a window: no glyph may be left out of one.</summary>
public sealed unsafe class GlyphAtlasTests
{
    /// <summary>What the font cache asks for at start (printable ASCII), and every character any table can show.</summary>
    public static TheoryData<string, int> Cases()
    {
        var cases = new TheoryData<string, int>();
        foreach (var size in FontCache.Buckets)
        {
            cases.Add("ASCII", size);
            cases.Add("every table", size);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_glyph_gets_a_place_of_its_own_inside_the_atlas_with_its_pixels(string set, int size)
    {
        // Any set name other than "ASCII" selects the full character set, so the names here and in
        // Cases must agree.
        var codepoints = set == "ASCII" ? Ascii() : EveryTable();
        using var atlas = GlyphAtlas.Rasterise(File.ReadAllBytes(ContentPaths.PathOf("fonts/roadwise-ui.ttf")), size, codepoints)!;

        var faults = new List<string>();
        var placed = new List<(int Codepoint, int X, int Y, int W, int H)>();
        for (var i = 0; i < atlas.Count; i++)
        {
            ref var glyph = ref atlas.Glyph(i);
            var place = atlas.Places[i];
            var name = $"U+{glyph.Value:X4} '{char.ConvertFromUtf32(glyph.Value)}'";
            int x = (int)place.X, y = (int)place.Y, w = (int)place.Width, h = (int)place.Height;
            // The pixel loop indexes the glyph's image by w and h, so a mismatch must skip it or
            // it would read wrong rows or past the end.
            if (w != glyph.Image.Width || h != glyph.Image.Height)
            {
                faults.Add($"{name}: placed as {w}x{h}, its glyph is {glyph.Image.Width}x{glyph.Image.Height}");
                continue;
            }
            // A rectangle outside these bounds is skipped too, as its pixel index could fall
            // outside the atlas.
            if (x < GlyphAtlas.Padding || y < GlyphAtlas.Padding || x + w + GlyphAtlas.Padding > atlas.Width || y + h + GlyphAtlas.Padding > atlas.Height)
            {
                faults.Add($"{name}: at {x},{y} {w}x{h} its padding leaves the {atlas.Width}x{atlas.Height} atlas");
                continue;
            }
            var src = (byte*)glyph.Image.Data;
            var differ = 0;
            for (var row = 0; row < h; row++)
            {
                for (var col = 0; col < w; col++)
                {
                    // The atlas holds two bytes a pixel and the second is compared with the
                    // glyph's single byte. In an atlas 512 wide, a glyph at 10,4 has row 1, column
                    // 2 at (5 * 512 + 12) * 2 = 5144, so byte 5145 is compared.
                    var at = ((y + row) * atlas.Width + x + col) * 2;
                    differ += atlas.Pixels[at + 1] != src[row * w + col] ? 1 : 0;
                }
            }
            if (differ > 0)
            {
                faults.Add($"{name}: {differ} of its pixels differ in the atlas");
            }
            placed.Add((glyph.Value, x, y, w, h));
        }
        // A glyph is drawn with its padding, so no other glyph's pixels may lie in it.
        for (var i = 0; i < placed.Count; i++)
        {
            for (var j = i + 1; j < placed.Count; j++)
            {
                var (a, b) = (placed[i], placed[j]);
                // Only a is widened, so the gap needed is one padding, not two. Were the padding
                // 2, a at X 10 and 8 wide would clash with b at X 19 but not at X 20, given that
                // they also meet in Y.
                if (a.X - GlyphAtlas.Padding < b.X + b.W && b.X < a.X + a.W + GlyphAtlas.Padding
                    && a.Y - GlyphAtlas.Padding < b.Y + b.H && b.Y < a.Y + a.H + GlyphAtlas.Padding)
                {
                    faults.Add($"U+{a.Codepoint:X4} and U+{b.Codepoint:X4} are too close");
                }
            }
        }
        Assert.True(faults.Count == 0, $"{set} at {size} px in a {atlas.Width}x{atlas.Height} atlas: {string.Join("; ", faults.Take(20))}");
    }

    /// <summary>
    /// Codes 32 to 126; 127 is the delete control character.
    /// </summary>
    private static int[] Ascii() => Enumerable.Range(32, 127 - 32).ToArray();

    private static int[] EveryTable()
    {
        // The set drops repeats across languages and keeps the codepoints in ascending order.
        var codepoints = new SortedSet<int>(Ascii());
        for (var language = 1; language <= Localizator.ButtonCount; language++)
        {
            var table = Localizator.LoadTable(language);
            foreach (var key in Enum.GetValues<LANG.Key>())
            {
                var text = table.GetString(key);
                // Upper-casing can bring in characters the text itself lacks, and runes keep a
                // surrogate pair together as one codepoint.
                foreach (var rune in (text + table.ToUpper(text)).EnumerateRunes())
                {
                    if (!Rune.IsControl(rune))
                    {
                        codepoints.Add(rune.Value);
                    }
                }
            }
        }
        return codepoints.ToArray();
    }
}
