/*
 * Checks that the bundled font can draw the game's language texts and the captions of the language
 * buttons. Both tests find the font file by walking up the folders, let Cmap parse its character
 * map into a set of code points, and look up each character of the texts there. Missing characters
 * are gathered first and reported together in a single assertion.
 */
using System.Buffers.Binary;
using System.Text;
using Roadwise.Game.Common.Lang;

namespace Roadwise.Game.Tests.Common;

/// <summary>
/// Every character any language table can show must have a glyph in the bundled font; a missing
/// one would draw as a box in the middle of a sentence.
/// </summary>
public sealed class FontCoverageTests
{
    /// <summary>
    /// These are class names, looked up by reflection in the namespace of LANG. A name without a
    /// matching class makes the test throw.
    /// </summary>
    public static TheoryData<string> Tables() => new() { "ENG", "GER", "CRO", "NL", "ESP", "FRA", "ITA", "SWE", "TUR", "RUS", "ENGLISH" };

    [Theory]
    [MemberData(nameof(Tables))]
    public void EveryCharacterOfTheTableHasAGlyph(string tableName)
    {
        var table = (LANG)Activator.CreateInstance(typeof(LANG).Assembly.GetType(typeof(LANG).Namespace + "." + tableName)!)!;
        table.Load();
        var covered = Cmap.Read(FontPath());
        // A set, because a character often occurs in both the raw and the upper-case form of a
        // text and should be listed once per key.
        var missing = new SortedSet<string>();
        foreach (LANG.Key key in Enum.GetValues<LANG.Key>())
        {
            var raw = table.GetString(key);
            // The game shows texts upper-cased, so both forms must draw.
            foreach (var text in new[] { raw, table.ToUpper(raw) })
            {
                // Runes join surrogate pairs, so a character above U+FFFF is looked up as one code
                // point, the same unit the font's map uses.
                foreach (var rune in text.EnumerateRunes())
                {
                    if (!Rune.IsWhiteSpace(rune) && !Rune.IsControl(rune) && !covered.Contains(rune.Value))
                    {
                        missing.Add($"U+{rune.Value:X4} '{rune}' in {key}");
                    }
                }
            }
        }
        Assert.True(missing.Count == 0, $"{tableName}: no glyph for {string.Join(", ", missing)}");
    }

    [Fact]
    public void EveryLanguageButtonCaptionHasItsGlyphs()
    {
        var covered = Cmap.Read(FontPath());
        var missing = new List<string>();
        for (var i = 0; i < Localizator.ButtonCount; i++)
        {
            foreach (var rune in Localizator.ButtonLabel(i).EnumerateRunes())
            {
                // Unlike the table test, this one makes no exception for white space, so a space
                // in a caption needs a mapped glyph too.
                if (!covered.Contains(rune.Value))
                {
                    missing.Add($"U+{rune.Value:X4} '{rune}' on button {i}");
                }
            }
        }
        Assert.True(missing.Count == 0, string.Join(", ", missing));
    }

    /// <summary>
    /// Climbs from the test's output folder towards the drive root and takes the first match, so it
    /// does not depend on the build configuration or the working directory.
    /// </summary>
    private static string FontPath()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "fonts", "roadwise-ui.ttf");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        throw new FileNotFoundException("content/fonts/roadwise-ui.ttf not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The code points a TrueType font maps to a real glyph (cmap formats 4 and 12).</summary>
    private static class Cmap
    {
        /// <summary>
        /// A TrueType file is big-endian. The table count is at byte 4, and 16-byte records follow
        /// from byte 12, each holding a tag at 0 and the table's file offset at 8.
        /// </summary>
        public static HashSet<int> Read(string path)
        {
            var font = File.ReadAllBytes(path);
            var tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
            for (var i = 0; i < tables; i++)
            {
                var record = font.AsSpan(12 + i * 16);
                if (Encoding.ASCII.GetString(record[..4]) == "cmap")
                {
                    return ReadCmap(font, (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]));
                }
            }
            throw new InvalidDataException("font has no cmap table");
        }

        /// <summary>
        /// Subtable records are 8 bytes long from byte 4, and their offsets count from the start of
        /// the cmap table, not of the file. Code points from all subtables of format 4 or 12 are
        /// merged; other formats are skipped.
        /// </summary>
        private static HashSet<int> ReadCmap(byte[] font, int cmap)
        {
            var result = new HashSet<int>();
            var count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(cmap + 2));
            for (var i = 0; i < count; i++)
            {
                var offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(cmap + 4 + i * 8 + 4));
                var format = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(offset));
                if (format == 4)
                {
                    ReadFormat4(font, offset, result);
                }
                else if (format == 12)
                {
                    // Format 12 holds 12-byte groups of first code, last code and first glyph,
                    // with glyphs rising in step. A group 0x41 to 0x43 with glyph 36 maps to 36,
                    // 37 and 38. Glyph 0 means "missing" and is left out.
                    var groups = BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(offset + 12));
                    for (var g = 0; g < groups; g++)
                    {
                        var group = font.AsSpan(offset + 16 + g * 12);
                        var start = BinaryPrimitives.ReadUInt32BigEndian(group);
                        var end = BinaryPrimitives.ReadUInt32BigEndian(group[4..]);
                        var glyph = BinaryPrimitives.ReadUInt32BigEndian(group[8..]);
                        for (var c = start; c <= end; c++)
                        {
                            if (glyph + (c - start) != 0)
                            {
                                result.Add((int)c);
                            }
                        }
                    }
                }
            }
            return result;
        }

        /// <summary>
        /// Format 4 stores four parallel arrays, one entry per segment. Byte 6 holds twice the
        /// segment count, and two padding bytes follow the end codes. With 3 segments, the ends
        /// start at 14, starts at 22, deltas at 28 and range offsets at 34.
        /// </summary>
        private static void ReadFormat4(byte[] font, int offset, HashSet<int> result)
        {
            var segments = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(offset + 6)) / 2;
            var ends = offset + 14;
            var starts = ends + segments * 2 + 2;
            var deltas = starts + segments * 2;
            var rangeOffsets = deltas + segments * 2;
            for (var s = 0; s < segments; s++)
            {
                int end = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(ends + s * 2));
                int start = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(starts + s * 2));
                var delta = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(deltas + s * 2));
                int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(rangeOffsets + s * 2));
                // 0xFFFF only closes the segment list and is no character, so it is skipped.
                for (var c = start; c <= end && c != 0xFFFF; c++)
                {
                    int glyph;
                    if (rangeOffset == 0)
                    {
                        // The sum wraps at 65536: code 0x41 with delta -29 gives glyph 36, and a
                        // negative sum comes round to a high glyph number.
                        glyph = (c + delta) & 0xFFFF;
                    }
                    else
                    {
                        // A range offset counts from its own position in the file, not from the
                        // start of the table. For segment 1 with range offset 8, the third
                        // character is read at rangeOffsets + 2 + 8 + 4.
                        var at = rangeOffsets + s * 2 + rangeOffset + (c - start) * 2;
                        glyph = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(at));
                        if (glyph != 0)
                        {
                            // The delta applies to real glyphs only. Added to 0, it would make a
                            // missing character look covered.
                            glyph = (glyph + delta) & 0xFFFF;
                        }
                    }
                    if (glyph != 0)
                    {
                        result.Add(c);
                    }
                }
            }
        }
    }
}
