using Twofold.Desktop;

namespace Twofold.Tests.Cli;

public class ShownTests
{
    /// <summary>Where the backslash separates a path (Windows) it is written once; elsewhere it may be part of a name, and
    /// is escaped so that an escaped control character cannot be mistaken for it. Control characters are escaped in both.</summary>
    [Theory]
    [InlineData(@"C:\Users\ann\AppData\Roaming\Twofold\settings.json", false, @"C:\Users\ann\AppData\Roaming\Twofold\settings.json")]
    [InlineData("C:\\games\\new\nline\u001b]0;x\u0007", false, "C:\\games\\new\\nline\\u001b]0;x\\u0007")]
    [InlineData(@"/home/ann/odd\name", true, @"/home/ann/odd\\name")]
    [InlineData("/home/ann/a\tb", true, @"/home/ann/a\tb")]
    public void A_path_is_written_once_where_the_backslash_separates_it(string path, bool backslashEscaped, string shown) =>
        Assert.Equal(shown, Shown.Plain(path, Shown.MaxPath, backslashEscaped));
}
