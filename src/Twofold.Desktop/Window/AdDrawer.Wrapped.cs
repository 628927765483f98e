using Raylib_cs;

namespace Twofold.Desktop.Window;

internal sealed partial class AdDrawer
{
    /// <summary>
    /// A text broken into lines of at most a given width, at the largest size that needs no more than a given number of
    /// lines, down to a readable floor; a word too long for a line breaks inside itself, and a text too long even at
    /// the floor is cut short with "...". Laid out again only when the text or the box changes.
    /// </summary>
    internal sealed class Wrapped
    {
        private const float Step = 0.01f;
        private readonly List<TextRun> lines = new();
        private string source = "";
        private (float Width, float Size, float Floor, int MaxLines) box;
        private float fitted;

        public int Count { get; private set; }
        public TextRun this[int i] => lines[i];
        /// <summary>The text did not fit even at the floor, and its last line ends in "...".</summary>
        public bool Cut { get; private set; }

        /// <summary>Lays the text out in <paramref name="width"/> world units; the size it is drawn at.</summary>
        public float Fit(Font font, string text, float width, float size, float floor, int maxLines)
        {
            if (ReferenceEquals(text, source) && box == (width, size, floor, maxLines)) return fitted;
            source = text;
            box = (width, size, floor, maxLines);
            (fitted, var laid, var cut) = Layout(t => Raylib.MeasureTextEx(font, t, font.BaseSize, 0).X / font.BaseSize, text, width, size, floor, maxLines);
            Cut = cut;
            Count = 0;
            foreach (var line in laid) Add(font, line);
            return fitted;
        }

        /// <summary>
        /// The size, from <paramref name="size"/> down to <paramref name="floor"/>, at which the text needs the fewest
        /// lines up to <paramref name="maxLines"/>; its lines; and whether the last was cut short. <paramref name="measure"/>
        /// gives a text's width in font heights.
        /// </summary>
        internal static (float Size, List<string> Lines, bool Cut) Layout(Func<string, float> measure, string text, float width, float size, float floor, int maxLines)
        {
            var fitted = size;
            var laid = Break(measure, text, width / fitted);
            for (var k = 1; laid.Count > maxLines && fitted > floor; k++)
            {
                fitted = MathF.Max(floor, size - k * Step);
                laid = Break(measure, text, width / fitted);
            }
            if (laid.Count <= maxLines) return (fitted, laid, false);
            laid.RemoveRange(maxLines, laid.Count - maxLines);
            var last = laid[^1];
            while (last.Length > 0 && measure(last + "...") > width / fitted) last = last[..^1];
            laid[^1] = last.TrimEnd() + "...";
            return (fitted, laid, true);
        }

        /// <summary>The text's lines at a width in font heights: between words where it can, inside a word that is wider than a line.</summary>
        internal static List<string> Break(Func<string, float> measure, string text, float widthInHeights)
        {
            // A size a step short of an exact fit must not cost a character to rounding.
            widthInHeights += 1e-4f;
            var result = new List<string>();
            var line = "";
            foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var longer = line.Length == 0 ? word : line + " " + word;
                if (measure(longer) <= widthInHeights)
                {
                    line = longer;
                    continue;
                }
                if (line.Length > 0) result.Add(line);
                line = word;
                while (line.Length > 1 && measure(line) > widthInHeights)
                {
                    // As many characters as fit, at least one, never between the halves of a surrogate pair.
                    var n = 1;
                    while (n < line.Length && measure(line[..(n + 1)]) <= widthInHeights) n++;
                    if (n > 1 && n < line.Length && char.IsLowSurrogate(line[n])) n--;
                    result.Add(line[..n]);
                    line = line[n..];
                }
            }
            if (line.Length > 0) result.Add(line);
            return result;
        }

        private void Add(Font font, string line)
        {
            if (Count == lines.Count) lines.Add(new TextRun());
            lines[Count++].Set(font, line);
        }
    }
}
