/*
 * Builds both macOS archives in a temporary folder and inspects them as plain files, since nothing
 * in them is started. For each processor the test unpacks the zip, looks for the files the app
 * needs, reads the property list and the icon's header, and then passes each native file to MachO.
 * That helper reads just enough of the binary header to tell the processor and whether a signature
 * is present.
 */
using System.Buffers.Binary;
using System.Xml.Linq;

namespace Twofold.Tests.Packaging;

/// <summary>
/// The macOS archives, made here by <c>tools/package.sh --macos</c>: they cannot run here, so their shape is what is
/// checked: Twofold.app as macOS opens it, and every binary in it Mach-O for its archive's processor, and on Apple silicon
/// signed (it runs no unsigned code).
/// </summary>
[Slow]
public class MacBuildTests
{
    /// <summary>
    /// The magic of a 64-bit Mach-O file, as it reads when the file is little-endian.
    /// </summary>
    private const uint MachO64 = 0xfeedfacf;
    /// <summary>
    /// The type of the load command that says where the code signature lies in the file.
    /// </summary>
    private const uint CodeSignature = 0x1d;

    [Fact]
    public void Each_archive_holds_Twofold_app_with_its_plist_icon_program_raylib_assets_and_licences_for_its_processor()
    {
        var dir = Directory.CreateTempSubdirectory("twofold-macos-");
        try
        {
            var (code, output, errors) = NativeProgramTests.Run(Path.Combine(NativeProgramTests.Repo, "tools", "package.sh"), dir.FullName, ["--macos", dir.FullName]);
            // Anything on the error stream fails the test too, even when the script exits with 0.
            Assert.True(code == 0 && errors == "", $"tools/package.sh --macos failed with {code}:\n{output}{errors}");
            // The archive names carry three version numbers, so the fourth one of the assembly
            // version is cut off.
            var version = typeof(Twofold.Desktop.Cli.Options).Assembly.GetName().Version!.ToString(3);
            // Mach-O processor types: 0x01000000 marks a 64-bit processor, with 12 for ARM and 7
            // for x86 in the low part.
            foreach (var (arch, cpu) in new[] { ("arm64", 0x0100000c), ("x64", 0x01000007) })
            {
                var archive = Path.Combine(dir.FullName, $"twofold-{version}-macos-{arch}.zip");
                Assert.True(File.Exists(archive), $"no {archive}; it said {output}");
                var unpacked = Path.Combine(dir.FullName, arch);
                Assert.Equal(0, NativeProgramTests.Run("unzip", dir.FullName, ["-q", archive, "-d", unpacked]).Code);
                // The app must be the only thing at the top of the archive, so that unpacking it
                // scatters nothing else about.
                Assert.Equal(["Twofold.app"], Directory.GetFileSystemEntries(unpacked).Select(Path.GetFileName));
                var contents = Path.Combine(unpacked, "Twofold.app", "Contents");
                foreach (var file in new[] { "Info.plist", "PkgInfo", "Resources/Twofold.icns", "MacOS/Twofold.Desktop", "MacOS/libraylib.dylib",
                             "MacOS/libcoreclr.dylib", "MacOS/Twofold.Desktop.dll", "MacOS/assets/twofold.json", "MacOS/assets/house-ads.json",
                             "MacOS/assets/fonts/DejaVuSans-Bold.ttf", "MacOS/licences/raylib.txt", "MacOS/licences/dotnet.txt",
                             "MacOS/licences/dotnet-THIRD-PARTY-NOTICES.txt", "MacOS/licences/DejaVu-LICENSE.txt" })
                    Assert.True(File.Exists(Path.Combine(contents, file)), $"{arch}: Twofold.app holds no {file}");

                // A property list keeps its keys and values as siblings in one dict: a key
                // element, then the element with its value.
                var plist = XDocument.Load(Path.Combine(contents, "Info.plist")).Root!.Element("dict")!.Elements().ToArray();
                // Skips to the element whose text is the key and takes the one after it. A missing
                // key gives null, which then fails the comparison.
                string? Value(string key) => plist.SkipWhile(e => e.Value != key).Skip(1).FirstOrDefault()?.Value;
                Assert.Equal("Twofold.Desktop", Value("CFBundleExecutable"));
                Assert.Equal("org.twofold.Twofold", Value("CFBundleIdentifier"));
                Assert.Equal("APPL", Value("CFBundlePackageType"));
                Assert.Equal(version, Value("CFBundleShortVersionString"));
                Assert.Equal("Twofold", Value("CFBundleIconFile"));
                var icns = File.ReadAllBytes(Path.Combine(contents, "Resources", "Twofold.icns"));
                Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(icns, 0, 4));
                // An icns file starts with its four-letter type and then its whole length, header
                // included, in big-endian order. A cut-off file would not match.
                Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)));

                // The program may be started: its execute bit survives the archive.
                var program = Path.Combine(contents, "MacOS", "Twofold.Desktop");
                if (!OperatingSystem.IsWindows()) Assert.True(File.GetUnixFileMode(program).HasFlag(UnixFileMode.UserExecute), $"{arch}: the program is not executable");
                var binaries = Directory.GetFiles(Path.Combine(contents, "MacOS"), "*.dylib").Append(program).ToArray();
                // Without this, a folder with no libraries would leave the loop below almost
                // nothing to check, and it would pass.
                Assert.True(binaries.Length > 5, $"{arch}: only {binaries.Length} native files");
                foreach (var binary in binaries)
                {
                    var (magic, type, signed) = MachO(binary);
                    Assert.True(magic == MachO64 && type == cpu, $"{arch}: {Path.GetFileName(binary)} is not 64-bit Mach-O for {arch} (magic {magic:x}, cpu {type:x})");
                    // Intel Macs run unsigned code (raylib's x64 library comes unsigned); Apple silicon does not.
                    if (arch == "arm64") Assert.True(signed, $"{arch}: {Path.GetFileName(binary)} carries no code signature");
                }
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>A Mach-O file's magic, processor type, and whether its load commands include a code signature.</summary>
    private static (uint Magic, int Cpu, bool Signed) MachO(string path)
    {
        var head = File.ReadAllBytes(path);
        var magic = BinaryPrimitives.ReadUInt32LittleEndian(head);
        var cpu = BinaryPrimitives.ReadInt32LittleEndian(head.AsSpan(4));
        // The offsets below hold for the 64-bit header only, so any other file is returned as it
        // is, for the caller to refuse by its magic.
        if (magic != MachO64) return (magic, cpu, false);
        // The number of load commands stands at byte 16, and the commands themselves follow the
        // 32-byte header.
        var commands = BinaryPrimitives.ReadUInt32LittleEndian(head.AsSpan(16));
        var at = 32;
        var signed = false;
        // Each command starts with its type and its size, four bytes each, so eight bytes must be
        // left to read one.
        for (var i = 0; i < commands && at + 8 <= head.Length; i++)
        {
            signed |= BinaryPrimitives.ReadUInt32LittleEndian(head.AsSpan(at)) == CodeSignature;
            // The size counts the whole command, those eight bytes included: one of 72 bytes at 32
            // puts the next at 104.
            at += (int)BinaryPrimitives.ReadUInt32LittleEndian(head.AsSpan(at + 4));
        }
        return (magic, cpu, signed);
    }
}
