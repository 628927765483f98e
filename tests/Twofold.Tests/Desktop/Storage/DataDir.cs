using System.Text;
using System.Text.Json;
using Twofold.Desktop.Storage;

namespace Twofold.Tests.Storage;

/// <summary>A fresh data directory under the temp directory, removed with everything in it.</summary>
public sealed class DataDir : IDisposable
{
    /// <summary>A data directory of <paramref name="length"/> characters, deep under the fixture's root, when given.</summary>
    public DataDir(int? length = null)
    {
        Root = Path.Combine(Path.GetTempPath(), "twofold-tests-" + Guid.NewGuid().ToString("N"));
        Dir = Root;
        while (length is int n && Dir.Length < n)
        {
            var part = Math.Min(200, n - Dir.Length - 1);
            // Never leave one character over: a separator and a name take two.
            if (n - Dir.Length - 1 - part == 1) part--;
            if (part < 1) throw new InvalidOperationException($"cannot make a path of exactly {n} characters under {Root}");
            Dir = Path.Combine(Dir, new string('d', part));
        }
        Directory.CreateDirectory(Dir);
    }

    /// <summary>The topmost directory this fixture made.</summary>
    public string Root { get; }
    public string Dir { get; }
    public string Settings => Path.Combine(Dir, FileSettingsStore.FileName);
    public string this[string name] => Path.Combine(Dir, name);

    public void Write(string text) => File.WriteAllText(Settings, text, new UTF8Encoding(false));

    /// <summary>The names in the directory other than the lock file, in ordinal order.</summary>
    public string[] Names() => Directory.EnumerateFileSystemEntries(Dir).Select(System.IO.Path.GetFileName)
        .Where(n => n != FileSettingsStore.LockFileName).Order(StringComparer.Ordinal).ToArray()!;

    /// <summary>settings.json as key → value (int or string); it must be a flat object of exactly those.</summary>
    public Dictionary<string, object> ReadSettings() => ParseSettings(File.ReadAllBytes(Settings));

    public static Dictionary<string, object> ParseSettings(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
        var result = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var p in doc.RootElement.EnumerateObject())
            result.Add(p.Name, p.Value.ValueKind switch
            {
                JsonValueKind.Number => p.Value.GetInt32(),
                JsonValueKind.String => p.Value.GetString()!,
                _ => throw new Xunit.Sdk.XunitException($"\"{p.Name}\" holds {p.Value.ValueKind}"),
            });
        return result;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
