/*
 * Checks that a WindowPlacement written by Save comes back equal from Load, and that Load gives
 * null for a missing or damaged file, logging a line only for a damaged one.
 */
using Twofold.Desktop.Window;
using Twofold.Tests.Storage;

namespace Twofold.Tests.Window;

public class WindowPlacementTests
{
    [Fact]
    public void A_placement_is_kept_between_runs()
    {
        using var d = new DataDir();
        var lines = new List<string>();
        // Nothing has been saved yet: a missing file is no error, and the empty log at the end
        // covers this call too.
        Assert.Null(WindowPlacement.Load(d.Dir, lines.Add));
        new WindowPlacement(40, -20, 900, 700, true).Save(d.Dir, lines.Add);
        Assert.Equal(new WindowPlacement(40, -20, 900, 700, true), WindowPlacement.Load(d.Dir, lines.Add));
        Assert.Empty(lines);
    }

    /// <summary>
    /// The rows are damaged in different ways: JSON cut short, a width of 10, a width that is text,
    /// and an array at the root.
    /// </summary>
    [Theory]
    [InlineData("{\"x\": 1", "Cannot load")]
    [InlineData("{\"x\": 1, \"y\": 2, \"width\": 10, \"height\": 700}", "no usable place and size")]
    [InlineData("{\"x\": 1, \"y\": 2, \"width\": \"wide\", \"height\": 700}", "no usable place and size")]
    [InlineData("[]", "not a JSON object")]
    public void A_damaged_placement_is_one_line_and_the_first_size(string text, string line)
    {
        using var d = new DataDir();
        File.WriteAllText(d[WindowPlacement.FileName], text);
        var lines = new List<string>();
        Assert.Null(WindowPlacement.Load(d.Dir, lines.Add));
        Assert.Contains(line, Assert.Single(lines));
    }
}
