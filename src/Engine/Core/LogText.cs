using System.Globalization;
using System.Text;

namespace Knotwick.Engine;

/// <summary>
/// Text from outside the game (a file's, a server's, a message's) made fit for one log line: control characters,
/// line and paragraph separators and the direction overrides are written as escapes (so the text can neither start
/// a line of its own nor drive the terminal), and a long text is cut, its full size said.
/// </summary>
public static class LogText
{
    /// <summary>How many characters of an outside text a log line shows.</summary>
    public const int DefaultMax = 200;

    /// <summary>
    /// The text escaped and cut: at most about <paramref name="max"/> characters of it, then "… (N characters)" when
    /// there was more. Null reads as the empty text.
    /// </summary>
    public static string Clean(string? text, int max = DefaultMax) => Write(text, max, quoted: false);

    /// <summary>As <see cref="Clean"/>, between double quotes (a quote or backslash inside is escaped too).</summary>
    public static string Quote(string? text, int max = DefaultMax) => Write(text, max, quoted: true);

    private static string Write(string? text, int max, bool quoted)
    {
        text ??= "";
        if (max < 1) max = 1;
        if (!quoted && text.Length <= max && !NeedsEscape(text)) return text;
        var sb = new StringBuilder(Math.Min(text.Length, max) + 32);
        if (quoted) sb.Append('"');
        int start = sb.Length, i = 0;
        for (; i < text.Length && sb.Length - start < max; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sb.Append(c).Append(text[++i]);
                continue;
            }
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '"' when quoted: sb.Append("\\\""); break;
                case '\\' when quoted: sb.Append("\\\\"); break;
                default:
                    if (Escaped(c)) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        if (quoted) sb.Append('"');
        if (i < text.Length)
            sb.Append(string.Create(CultureInfo.InvariantCulture, $"… ({text.Length:N0} characters)"));
        return sb.ToString();
    }

    private static bool NeedsEscape(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            if (Escaped(c)) return true;
        }
        return false;
    }

    /// <summary>
    /// What a terminal or a log reader could take for something other than text: controls (ESC, DEL, the C1 set),
    /// the line and paragraph separators, the bidirectional overrides and isolates, and a surrogate without its pair.
    /// </summary>
    private static bool Escaped(char c) =>
        char.IsControl(c) || c is '\u2028' or '\u2029' or (>= '\u202a' and <= '\u202e') or (>= '\u2066' and <= '\u2069')
        || char.IsSurrogate(c);
}
