using System.Globalization;
using System.Text;

namespace Twofold;

/// <summary>
/// Outside text (a script line, a key from the save file, an argument) as it may be shown on the terminal:
/// control characters escaped, so that no escape sequence reaches the terminal, and cut short. On Windows a backslash is
/// the separator of every path, and never part of a name, so it stays as it is there: a path is written once.
/// </summary>
public static class Shown
{
    /// <summary>At most this many characters of the text are shown.</summary>
    public const int MaxLength = 60;
    /// <summary>A path or a system's reason is shown whole up to this many characters: its end names the file.</summary>
    public const int MaxPath = 4096;

    private static readonly bool BackslashEscaped = !OperatingSystem.IsWindows();

    /// <summary>The text in double quotes, escaped and cut short.</summary>
    public static string Quoted(string text, int max = MaxLength) =>
        text.Length > max ? "\"" + Escaped(text[..max], BackslashEscaped) + "…\"" + Count(text) : "\"" + Escaped(text, BackslashEscaped) + "\"";

    /// <summary>The text escaped and cut short, without quotes: for numbers and other text that is shown bare.</summary>
    public static string Plain(string text, int max = MaxLength) => Plain(text, max, BackslashEscaped);

    /// <summary>A path as a log line names it: escaped, and cut only when it is absurdly long.</summary>
    public static string Path(string path) => Plain(path, MaxPath);

    /// <summary>As <see cref="Plain(string, int)"/>, with a backslash escaped or not: not where it is the separator.</summary>
    internal static string Plain(string text, int max, bool backslashEscaped) =>
        text.Length > max ? Escaped(text[..max], backslashEscaped) + "…" + Count(text) : Escaped(text, backslashEscaped);

    private static string Count(string text) => string.Create(CultureInfo.InvariantCulture, $" ({text.Length} characters)");

    private static string Escaped(string text, bool backslashEscaped)
    {
        if (!NeedsEscape(text, backslashEscaped)) return text;
        var sb = new StringBuilder(text.Length + 16);
        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sb.Append(ch).Append(text[++i]);
                continue;
            }
            switch (ch)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\\' when backslashEscaped: sb.Append("\\\\"); break;
                case '"': sb.Append("\\\""); break;
                default:
                    if (IsControl(ch)) sb.Append("\\u").Append(((int)ch).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(ch);
                    break;
            }
        }
        return sb.ToString();
    }

    private static bool NeedsEscape(string text, bool backslashEscaped)
    {
        foreach (var ch in text)
            if ((ch == '\\' && backslashEscaped) || ch == '"' || IsControl(ch)) return true;
        return false;
    }

    // C0 and C1 controls, DEL, a lone surrogate, and the marks that reorder text on the screen.
    private static bool IsControl(char ch) =>
        char.IsControl(ch) || char.IsSurrogate(ch) || ch is >= '\u202a' and <= '\u202e' or >= '\u2066' and <= '\u2069';
}

/// <summary>A file that cannot be read or written, told in a message whose outside text is already escaped (<see cref="Shown"/>): shown as it is.</summary>
public sealed class ShownException(string message, Exception? inner = null) : IOException(message, inner);
