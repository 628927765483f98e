/*
 * Feeds FontAtlas.LooksLikeFont the shipped font, damaged copies of it and unrelated bytes, and
 * expects true for the intact file alone.
 */
using Twofold.Desktop.Window;

namespace Twofold.Tests.Window;

/// <summary>The font file is checked before the rasterizer, which reads wherever a damaged file's directory points.</summary>
public class FontAtlasTests
{
    /// <summary>
    /// Reads the file anew on each call, so a case can overwrite bytes in its own array without
    /// spoiling the others.
    /// </summary>
    private static byte[] Shipped() => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", DrawContext.FontFile));

    /// <summary>
    /// Bytes 4 and 5 hold the table count, big-endian. With a 12-byte header and 16 bytes a record,
    /// the 40-byte cut ends inside the second record, which starts at 28.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, bool> Files => new()
    {
        { "the shipped font", Shipped, true },
        { "empty", () => [], false },
        { "random bytes", () => new Random(7).GetItems<byte>(Enumerable.Range(0, 256).Select(b => (byte)b).ToArray(), 5000), false },
        { "cut short after the directory's first lines", () => Shipped()[..40], false },
        { "cut short inside a table", () => Shipped()[..(Shipped().Length / 2)], false },
        { "a directory that claims 65535 tables", () => { var f = Shipped(); f[4] = 0xFF; f[5] = 0xFF; return f; }, false },
        { "no tables", () => { var f = Shipped(); f[4] = 0; f[5] = 0; return f; }, false },
        { "a text file", () => "not a font at all, though it is long enough to hold a header"u8.ToArray(), false },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Only_a_whole_table_directory_reaches_the_rasterizer(string name, Func<byte[]> file, bool font) =>
        Assert.True(FontAtlas.LooksLikeFont(file()) == font, $"{name}: taken as {(font ? "no font" : "a font")}");
}
