/*
 * Checks the wrapping, shrinking and cutting of ad text through AdDrawer.Wrapped.Layout alone. The
 * measuring function is passed in, so a width is simply a count of characters and each expected
 * line can be worked out by hand.
 */
using Twofold.Desktop.Window;

namespace Twofold.Tests.Window;

/// <summary>How an ad's text is laid out in its card or strip, with every character one font height wide.</summary>
public class AdTextLayoutTests
{
    private static float Measure(string text) => text.Length;

    /// <summary>
    /// A line holds width / size characters: 10 at size 1, 20 at size 0.5. "Merge them" fills its
    /// 10 exactly, so "all" wraps. Twenty w's limited to one line force the size down to 0.5. With
    /// 160, even the floor would need 8 lines where 2 are allowed, so the second ends as 17 letters
    /// plus three dots, again 20.
    /// </summary>
    public static TheoryData<string, string, float, float, float, int, float, string[], bool> Layouts => new()
    {
        // name, text, width, size, floor, lines: size drawn, the lines, cut short
        { "short text, one line at full size", "Merge them all", 10, 1, 0.5f, 3, 1, ["Merge them", "all"], false },
        { "words break between words", "aaa bbb ccc", 7, 1, 1, 2, 1, ["aaa bbb", "ccc"], false },
        { "an unbroken word breaks inside itself", new string('w', 25), 10, 1, 1, 3, 1, [new string('w', 10), new string('w', 10), new string('w', 5)], false },
        { "it shrinks to need fewer lines", new string('w', 20), 10, 1, 0.5f, 1, 0.5f, [new string('w', 20)], false },
        { "never below the floor: cut short", new string('w', 160), 10, 1, 0.5f, 2, 0.5f, [new string('w', 20), new string('w', 17) + "..."], true },
        { "a long word after a short one", "ab " + new string('x', 12), 10, 1, 1, 3, 1, ["ab", new string('x', 10), "xx"], false },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void An_ad_text_wraps_inside_long_words_and_shrinks_no_further_than_its_floor(
        string name, string text, float width, float size, float floor, int maxLines, float drawn, string[] lines, bool cut)
    {
        var (fitted, laid, wasCut) = AdDrawer.Wrapped.Layout(Measure, text, width, size, floor, maxLines);
        // The size is compared with a small tolerance, so a shrunken size need not hit the floor
        // exactly.
        Assert.True(MathF.Abs(fitted - drawn) < 0.005f, $"{name}: drawn at {fitted}, not {drawn}");
        Assert.True(lines.SequenceEqual(laid), $"{name}: laid out as [{string.Join(" | ", laid)}]");
        Assert.True(cut == wasCut, $"{name}: cut {wasCut}");
        Assert.True(fitted >= floor - 0.001f, $"{name}: below the floor");
    }
}
