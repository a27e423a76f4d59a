/*
 * Paints label text into a TopView from a table of glyphs, each a string of 15 bits. Draw finds
 * the set bits of each character and Cell fills a square for each one through TopView.Blend, which
 * drops pixels outside the picture, so labels may run over the edge.
 */
using System.Numerics;
using Roadwise.Engine;

namespace Roadwise.Tools;

/// <summary>A 3×5 pixel font for the labels of the overview: digits, letters and a few marks.</summary>
internal static class TinyFont
{
    // Letters are drawn the same whatever their case.
    private static readonly Dictionary<char, string> Glyphs = new()
    {
        ['0'] = "111101101101111", ['1'] = "010110010010111", ['2'] = "111001111100111", ['3'] = "111001111001111",
        ['4'] = "101101111001001", ['5'] = "111100111001111", ['6'] = "111100111101111", ['7'] = "111001010010010",
        ['8'] = "111101111101111", ['9'] = "111101111001111", ['a'] = "010101111101101", ['b'] = "110101110101110",
        ['c'] = "011100100100011", ['d'] = "110101101101110", ['e'] = "111100110100111", ['f'] = "111100110100100",
        ['g'] = "011100101101011", ['h'] = "101101111101101", ['i'] = "111010010010111", ['j'] = "001001001101010",
        ['k'] = "101101110101101", ['l'] = "100100100100111", ['m'] = "101111111101101", ['n'] = "110101101101101",
        ['o'] = "010101101101010", ['p'] = "110101110100100", ['q'] = "010101101110011", ['r'] = "110101110101101",
        ['s'] = "011100010001110", ['t'] = "111010010010010", ['u'] = "101101101101111", ['v'] = "101101101101010",
        ['w'] = "101101111111101", ['x'] = "101101010101101", ['y'] = "101101010010010", ['z'] = "111001010100111",
        ['-'] = "000000111000000", [' '] = "000000000000000", ['.'] = "000000000000010",
    };

    /// <summary>Draws with the text's top-left corner at <paramref name="at"/>, each font pixel <paramref name="size"/> wide, on a dark outline.</summary>
    public static void Draw(TopView view, Vector2 at, string text, Color color, int size)
    {
        // The black pass covers the whole text before any colour goes on; done letter by letter,
        // one letter's outline could darken the letter before it.
        for (var pass = 0; pass < 2; pass++)
        {
            var x0 = (int)at.X;
            foreach (var ch in text)
            {
                // A character without a glyph draws nothing but still advances, leaving a gap like
                // a space.
                if (Glyphs.TryGetValue(char.ToLowerInvariant(ch), out var bits))
                {
                    for (var row = 0; row < 5; row++)
                    {
                        for (var col = 0; col < 3; col++)
                        {
                            // Bits run row by row from the top, three to a row: in '7', index 5 is
                            // row 1, column 2, the right-hand pixel.
                            if (bits[row * 3 + col] == '1')
                            {
                                Cell(view, x0 + col * size, (int)at.Y + row * size, size, pass == 0 ? Color.Black : color, pass == 0 ? 1 : 0);
                            }
                        }
                    }
                }
                // Three columns and a blank one: at size 2 each character takes 8 pixels.
                x0 += 4 * size;
            }
        }
    }

    private static void Cell(TopView view, int x, int y, int size, Color color, int grow)
    {
        // With size 2, grow 1 covers -1 to 2, a 4 by 4 square, and grow 0 just the 2 by 2 cell,
        // leaving a one-pixel rim.
        for (var dy = -grow; dy < size + grow; dy++)
        {
            for (var dx = -grow; dx < size + grow; dx++)
            {
                view.Blend(x + dx, y + dy, color);
            }
        }
    }
}
