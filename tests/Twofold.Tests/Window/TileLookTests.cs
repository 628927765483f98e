/*
 * Checks how numbered tiles look, over the numbers 1 to Names.MaxNumber: the short face text, its
 * contrast with the fill, the colour distance between neighbours, and whether the font has a glyph
 * for each character drawn. The tests call FaceValue, TilePalette and the caption and glyph lists
 * directly, with no window or game session, and share no state.
 */
using Twofold.Desktop.Window;
using Twofold.Platform;

namespace Twofold.Tests.Window;

public class TileLookTests
{
    /// <summary>
    /// The face is 2 to the power of the number, shortened by 1024 at each unit: 9 gives 512, 10
    /// gives 1K, 19 gives 512K and 20 gives 1M.
    /// </summary>
    [Theory]
    [InlineData(1, "2")]
    [InlineData(2, "4")]
    [InlineData(9, "512")]
    [InlineData(10, "1K")]
    [InlineData(11, "2K")]
    [InlineData(19, "512K")]
    [InlineData(20, "1M")]
    [InlineData(29, "512M")]
    [InlineData(30, "1G")]
    public void A_block_shows_its_face_value(int number, string face) =>
        Assert.Equal(face, FaceValue.Text(number));

    [Fact]
    public void Every_face_is_distinct_short_and_the_same_string_each_frame()
    {
        var faces = Enumerable.Range(1, Names.MaxNumber).Select(FaceValue.Text).ToArray();
        Assert.Equal(faces.Length, faces.Distinct().Count());
        Assert.All(faces, f => Assert.InRange(f.Length, 1, 4));
        // Assert.Same compares references, so a Text that built an equal string anew on each call
        // would fail here.
        Assert.All(Enumerable.Range(1, Names.MaxNumber), n => Assert.Same(FaceValue.Text(n), FaceValue.Text(n)));
    }

    public static TheoryData<int> Numbers => new(Enumerable.Range(1, Names.MaxNumber));

    [Theory]
    [MemberData(nameof(Numbers))]
    public void The_face_text_reads_well_on_its_tile(int n)
    {
        var contrast = TilePalette.Contrast(TilePalette.Fill(n), TilePalette.Text(n));
        Assert.True(contrast >= 4.5f, $"number {n}: text contrast {contrast:0.0}");
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Neighbouring_numbers_differ_in_hue_and_lightness(int n)
    {
        // The last number has no neighbour above it to compare with.
        if (n == Names.MaxNumber) return;
        var (l1, a1, b1) = TilePalette.ToOklab(TilePalette.Fill(n));
        var (l2, a2, b2) = TilePalette.ToOklab(TilePalette.Fill(n + 1));
        Assert.True(MathF.Abs(l1 - l2) >= 0.1f, $"numbers {n} and {n + 1}: lightness {l1:0.00} and {l2:0.00}");
        // Atan2 gives angles from -180 to 180 degrees, so their difference can reach 360. The next
        // line takes the shorter way round the circle: 350 degrees apart becomes 10.
        var hue = MathF.Abs(MathF.Atan2(b1, a1) - MathF.Atan2(b2, a2)) * 180 / MathF.PI;
        hue = MathF.Min(hue, 360 - hue);
        Assert.True(hue >= 25, $"numbers {n} and {n + 1}: hues {hue:0} degrees apart");
    }

    [Fact]
    public void No_two_numbers_share_a_colour()
    {
        var fills = Enumerable.Range(1, Names.MaxNumber).Select(TilePalette.Fill).ToArray();
        Assert.Equal(fills.Length, fills.Distinct().Count());
    }

    [Fact]
    public void Every_text_drawn_has_its_glyphs_in_the_font()
    {
        var glyphs = DrawContext.Glyphs().Select(c => (char)c).ToHashSet();
        // Covers zero, short and long numbers and both signs; int.MinValue + 1 is the lowest int
        // that can be negated without overflow.
        var numbers = new[] { 0, 7, 1234, -56789, int.MaxValue, int.MinValue + 1 };
        var texts = LabelDrawer.Captions
            .Concat(Enumerable.Range(1, Names.MaxNumber).Select(FaceValue.Text))
            .Concat(numbers.SelectMany(n => new[] { NumberText.Format(n), NumberText.Format(n, bonus: true) }));
        foreach (var text in texts)
            Assert.True(text.All(glyphs.Contains), $"\"{text}\" has a character the font's atlas lacks");
    }

    [Fact]
    public void Every_text_of_the_shipped_house_ads_has_its_glyphs_in_the_font()
    {
        var glyphs = DrawContext.Glyphs().Select(c => (char)c).ToHashSet();
        using var file = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Desktop.Services.HouseAdService.ShippedPath));
        var texts = new List<string>();
        // Collects string values at any depth by recursion. Property names are not collected, and
        // numbers, booleans and nulls fall through the switch.
        void Walk(System.Text.Json.JsonElement e)
        {
            switch (e.ValueKind)
            {
                case System.Text.Json.JsonValueKind.String: texts.Add(e.GetString()!); break;
                case System.Text.Json.JsonValueKind.Object: foreach (var p in e.EnumerateObject()) Walk(p.Value); break;
                case System.Text.Json.JsonValueKind.Array: foreach (var v in e.EnumerateArray()) Walk(v); break;
            }
        }
        Walk(file.RootElement);
        // With no strings found, the loop below would pass without having checked anything.
        Assert.NotEmpty(texts);
        foreach (var text in texts)
            Assert.True(text.All(glyphs.Contains), $"\"{text}\" has a character the font's atlas lacks");
    }
}
