using System.Text.Json;
using Twofold.Desktop.Session;
using Twofold.Desktop.Storage;

namespace Twofold.Desktop.Window;

/// <summary>
/// Where the window was, how large, and whether it filled the screen, kept between runs in a small file of its own
/// in the data directory: new games wipe the settings store, and this belongs to the desktop, not to a game.
/// </summary>
internal sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string FileName = GameSession.WindowFile;
    // No window is smaller than the host allows, and none larger than any screen.
    private const int MinSide = 240, MaxSide = 16384;

    private const string FirstSize = "the window opens at its first size";

    /// <summary>The placement kept in <paramref name="dataDir"/>, or null when none is (or it is damaged: one line,
    /// and the file kept aside when <paramref name="ours"/>, the directory being this game's alone).</summary>
    public static WindowPlacement? Load(string dataDir, Action<string> log, bool ours = true)
    {
        var path = Path.Combine(dataDir, FileName);
        using var doc = SmallFile.Read(path, log, FirstSize, ours);
        if (doc == null) return null;
        var root = doc.RootElement;
        int? Int(string name, int min, int max) =>
            root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) && n >= min && n <= max ? n : null;
        var fullscreen = root.TryGetProperty("fullscreen", out var f) && f.ValueKind == JsonValueKind.True;
        if (Int("x", -MaxSide, MaxSide) is int x && Int("y", -MaxSide, MaxSide) is int y
            && Int("width", MinSide, MaxSide) is int w && Int("height", MinSide, MaxSide) is int h)
            return new WindowPlacement(x, y, w, h, fullscreen);
        SmallFile.Report(path, "it holds no usable place and size", log, FirstSize, ours);
        return null;
    }

    /// <summary>Keeps the placement; a disk that refuses costs only the placement, with one line.</summary>
    public void Save(string dataDir, Action<string> log)
    {
        var path = Path.Combine(dataDir, FileName);
        var bytes = JsonSerializer.SerializeToUtf8Bytes(this, WindowJson.Default.WindowPlacement);
        if (!SmallFile.Write(path, bytes, out var error))
            log($"Cannot save {Shown.Path(path)}: {error}; the window opens at its first size next time");
    }
}
