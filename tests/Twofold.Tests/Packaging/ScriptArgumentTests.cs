/*
 * Runs the install and package scripts under bash against a small made-up program folder, then
 * judges them by exit code, error text and the files left behind. Each test builds that folder
 * with Published, starts the script through Run and looks at the result on disk. All of it happens
 * inside one DataDir, which xunit's new instance per test case keeps apart from the other cases.
 */
using Twofold.Tests.Storage;

namespace Twofold.Tests.Packaging;

/// <summary>
/// tools/install.sh and tools/package.sh on awkward arguments and places, run on a stand-in for a published program
/// (the files the scripts look for, and a program that only tells its version), so that no build is needed.
/// </summary>
[Slow]
public sealed class ScriptArgumentTests : IDisposable
{
    private readonly DataDir dir = new();

    public void Dispose() => dir.Dispose();

    private static string Tool(string name) => Path.Combine(NativeProgramTests.Repo, "tools", name);

    /// <summary>A published program's folder, as far as the scripts look, at <paramref name="name"/> in the test's folder.</summary>
    private string Published(string name)
    {
        var from = dir[name];
        Directory.CreateDirectory(Path.Combine(from, "assets", "fonts"));
        Directory.CreateDirectory(Path.Combine(from, "licences"));
        File.WriteAllText(Path.Combine(from, "assets", "twofold.json"), "{}");
        File.WriteAllText(Path.Combine(from, "licences", "raylib.txt"), "licence");
        File.WriteAllText(Path.Combine(from, "libraylib.so"), "");
        var program = Path.Combine(from, "Twofold.Desktop");
        // The version echoed here comes back in the archive name the packing test opens,
        // twofold-1.2.3-linux-x64.tar.gz, so the two must change together.
        File.WriteAllText(program, "#!/bin/sh\necho twofold 1.2.3\n");
        // A newly written text file has no execute bit, and without one the scripts could not
        // start the program to ask its version.
        using var chmod = GameProcess.RunProgram("chmod", ["u+x", program]);
        Assert.Equal(0, chmod.ExitCode);
        return from;
    }

    private (int Code, string Output, string Errors) Run(string tool, string[] args, Action<IDictionary<string, string?>>? environment = null)
    {
        using var p = GameProcess.RunProgram("bash", [Tool(tool), .. args], environment, TimeSpan.FromMinutes(2), dir.Dir);
        return (p.ExitCode, p.Stdout, p.Stderr);
    }

    [Theory]
    [InlineData("install.sh")]
    [InlineData("package.sh")]
    public void A_program_folder_whose_path_holds_an_ampersand_is_installed_and_packed_whole(string tool)
    {
        // The spaces test quoting as well: an unquoted expansion would split this path into three
        // words.
        var from = Published("pub & more");
        var to = dir["out"];
        var (code, output, errors) = Run(tool, ["--from", from, to]);
        Assert.True(code == 0, $"exit {code}:\n{output}{errors}");
        if (tool == "install.sh")
            Assert.True(File.Exists(Path.Combine(to, "lib", "twofold", "licences", "raylib.txt")), output + errors);
        else
        {
            var unpacked = dir["unpacked"];
            // tar's -C needs a folder that already exists.
            Directory.CreateDirectory(unpacked);
            using var tar = GameProcess.RunProgram("tar", ["-xzf", Path.Combine(to, "twofold-1.2.3-linux-x64.tar.gz"), "-C", unpacked]);
            Assert.Equal(0, tar.ExitCode);
            Assert.True(File.Exists(Path.Combine(unpacked, "twofold-1.2.3-linux-x64", "licences", "raylib.txt")), output + errors);
        }
    }

    /// <summary>
    /// Each row holds a label, a setup step run later in the test's own folder, the prefix relative
    /// to that folder, and how the error must begin. A null prefix means that none is passed and
    /// HOME is removed.
    /// </summary>
    public static TheoryData<string, Action<DataDir>, string?, string> Refusals => new()
    {
        { "HOME unset and no prefix", _ => { }, null, "install: HOME is not set to an absolute path" },
        { "a prefix that is a file", d => File.WriteAllText(d["prefix"], "mine"), "prefix", "install: " },
        { "a prefix whose lib is a file", d => { Directory.CreateDirectory(d["prefix"]); File.WriteAllText(d["prefix/lib"], "mine"); }, "prefix", "install: " },
        { "a directory where the command goes", d => Directory.CreateDirectory(d["prefix/bin/twofold"]), "prefix", "install: " },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_place_that_cannot_be_installed_to_is_refused_in_one_line_before_anything_is_written(string name, Action<DataDir> setUp, string? prefix, string says)
    {
        var from = Published("published");
        setUp(dir);
        // Taken after the program folder and the obstacle are in place, so that only the script's
        // own writes can make a difference.
        var before = Snapshot();
        var (code, output, errors) = Run("install.sh", prefix == null ? ["--from", from] : ["--from", from, dir[prefix]],
            prefix == null ? env => env.Remove("HOME") : null);
        Assert.True(code == 2, $"{name}: exit {code}:\n{output}{errors}");
        // Trimming the final newline first lets "install: x\n" count as one line, where a plain
        // split would give two.
        Assert.True(errors.StartsWith(says, StringComparison.Ordinal) && errors.TrimEnd('\n').Split('\n').Length == 1, $"{name}: {errors}");
        Assert.True(before.SequenceEqual(Snapshot()), $"{name}: something was written");
    }

    /// <summary>
    /// Sorted because enumeration order is not guaranteed and SequenceEqual compares by position.
    /// It lists paths, not contents.
    /// </summary>
    private string[] Snapshot() =>
        [.. Directory.EnumerateFileSystemEntries(dir.Dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)];
}
