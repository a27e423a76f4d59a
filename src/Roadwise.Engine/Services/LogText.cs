/*
 * Scans text for control characters and Unicode line or paragraph separators, returning the same
 * string when there are none and otherwise building a copy with each one escaped.
 */
using System.Globalization;
using System.Text;

namespace Roadwise.Engine;

internal static class LogText
{
    /// <summary>Escapes control characters so text from outside (an address, a key) cannot forge extra log lines.</summary>
    internal static string Printable(string? text)
    {
        if (text is null)
        {
            return "";
        }
        var clean = true;
        foreach (var c in text)
        {
            // U+2028 and U+2029 break lines but are not control characters, so IsControl misses
            // them.
            if (char.IsControl(c) || c is '\u2028' or '\u2029')
            {
                clean = false;
                break;
            }
        }
        if (clean)
        {
            return text;
        }
        var builder = new StringBuilder(text.Length + 8);
        foreach (var c in text)
        {
            if (char.IsControl(c) || c is '\u2028' or '\u2029')
            {
                builder.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
            }
            else
            {
                builder.Append(c);
            }
        }
        return builder.ToString();
    }
}
