/*
 * Checks each theme's palette by arithmetic, without opening a window: its text colours against
 * their grounds, the palette a new Preferences selects, and that the three backgrounds differ.
 */
using Twofold.Desktop.Window;

namespace Twofold.Tests.Window;

public class ThemeContrastTests
{
    public static TheoryData<ThemeName> Themes => new(Enum.GetValues<ThemeName>());

    // WCAG's level for ordinary text, computed from the colours themselves.
    [Theory]
    [MemberData(nameof(Themes))]
    public void Every_text_of_every_theme_stands_out_from_its_ground_by_at_least_4_5_to_1(ThemeName name)
    {
        var palette = Palette.Of(name);
        Assert.Equal(name, palette.Name);
        // Failing pairs are gathered before the assert, so that one run names each of them with
        // its ratio instead of stopping at the first.
        var low = palette.TextPairs()
            .Select(p => (p, ratio: TilePalette.Contrast(p.Fore, p.Back)))
            .Where(x => x.ratio < 4.5f)
            .Select(x => $"{x.p.Text} on {x.p.On}: {x.ratio:0.00}")
            .ToList();
        Assert.True(low.Count == 0, $"{name}: " + string.Join("; ", low));
    }

    [Fact]
    public void The_dark_theme_is_the_one_the_window_draws_by_default()
    {
        // Same compares references: an equal copy of the dark palette would fail.
        Assert.Same(Palette.Dark, Palette.Of(new Preferences().theme));
        // Each theme is its own look.
        Assert.Equal(3, Enum.GetValues<ThemeName>().Select(t => Palette.Of(t).Background).Distinct().Count());
    }
}
