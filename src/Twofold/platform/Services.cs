using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Twofold.Platform;

/// <summary>The persistent key-value store of integers and strings that holds the saved game and settings.</summary>
public interface ISettingsStore
{
    void SetInt(string key, int value);
    /// <summary>The stored integer, 0 when the key is missing or holds a string.</summary>
    int GetInt(string key);
    void SetString(string key, string value);
    /// <summary>The stored text, null when the key is missing or holds an integer.</summary>
    string? GetString(string key);
    bool HasKey(string key);
    void DeleteAll();
    /// <summary>Every key with its value (an int or a string), in key order.</summary>
    IEnumerable<KeyValuePair<string, object>> Entries { get; }

    /// <summary>
    /// What has been set reaches lasting storage now, not at the host's next write: for a value that another
    /// file written next must never be ahead of.
    /// </summary>
    void Commit();
}

/// <summary>The store in memory: for tests, bots and as the base of the file store.</summary>
public class MemoryStore : ISettingsStore
{
    // Hashed, not sorted: a save sets some 90 keys, and only the listing of them all needs their order.
    protected readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    // Shared boxes of the small values a save writes (cell numbers, flags), so a save boxes only its scores.
    private static readonly object[] SmallInts = Enumerable.Range(0, 64).Select(i => (object)i).ToArray();

    /// <summary>Raised on every change; the file store uses it to batch its writes.</summary>
    public bool Dirty { get; set; }

    public virtual void SetInt(string key, int value)
    {
        // One lookup: a save sets every key it writes, most of them to what they hold.
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(values, key, out _);
        if (slot is int i && i == value) return;
        slot = (uint)value < (uint)SmallInts.Length ? SmallInts[value] : value;
        Dirty = true;
    }

    public int GetInt(string key) => values.TryGetValue(key, out var v) && v is int i ? i : 0;

    public virtual void SetString(string key, string value)
    {
        if (values.TryGetValue(key, out var old) && old is string s && s == value) return;
        values[key] = value;
        Dirty = true;
    }

    public string? GetString(string key) => values.TryGetValue(key, out var v) ? v as string : null;

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>Nothing to do in memory.</summary>
    public virtual void Commit() { }

    public virtual void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        Dirty = true;
    }

    /// <summary>Every key and value, in the ordinal order of the keys.</summary>
    public IEnumerable<KeyValuePair<string, object>> Entries => values.OrderBy(e => e.Key, StringComparer.Ordinal);
}

/// <summary>A uniform random integer source.</summary>
public interface IRandom
{
    /// <summary>An integer from <paramref name="min"/> included to <paramref name="max"/> excluded.</summary>
    int Range(int min, int max);
}

public sealed class SeededRandom(int seed) : IRandom
{
    private readonly Random random = new(seed);
    public int Range(int min, int max) => random.Next(min, max);
}

/// <summary>Identities that tell one thing from every other for good: 16 lowercase hex digits, 64 bits.</summary>
public interface IIdSource
{
    string Next();
}

/// <summary>Identities from the system's entropy.</summary>
public sealed class RandomIds : IIdSource
{
    // A generator seeded from the system's entropy, not the cryptographic one: that loads OpenSSL (3.8 MB) for 8 bytes
    // of an identity that need only differ from every other, never be secret.
    private readonly Random random = new();

    public string Next() => SeededIds.Draw(random);
}

/// <summary>Identities drawn from a seed, for runs that must repeat exactly (headless, tests, bots).</summary>
public sealed class SeededIds(int seed) : IIdSource
{
    // Made at the first draw: most scenes (a hint's copies of the game) never draw one.
    private Random? random;

    public string Next() => Draw(random ??= new Random(seed));

    /// <summary>An identity's 16 hex digits drawn from <paramref name="random"/>.</summary>
    internal static string Draw(Random random)
    {
        Span<byte> bytes = stackalloc byte[8];
        random.NextBytes(bytes);
        return Convert.ToHexStringLower(bytes);
    }
}

/// <summary>The platform log: plain text lines.</summary>
public interface ILog
{
    void Log(string line);

    /// <summary>A line about a fault in what the game was given (a damaged or hand-edited save): logged like any
    /// other, and the host also tells the user.</summary>
    void Warn(string line) => Log(line);
}

/// <summary>Keeps every line, so tests and dumps can read them.</summary>
public sealed class MemoryLog : ILog
{
    private readonly List<string> lines = new();
    private readonly Action<string>? echo;

    public MemoryLog(Action<string>? echo = null) => this.echo = echo;
    public IReadOnlyList<string> Lines => lines;
    public void Log(string line)
    {
        lines.Add(line);
        echo?.Invoke(line);
    }
    public void Clear() => lines.Clear();
}

/// <summary>Drops every line: long bot runs and benchmarks would otherwise grow without bound.</summary>
public sealed class NullLog : ILog
{
    public void Log(string line) { }
}

/// <summary>A sound player with one preloaded effect.</summary>
public interface ISoundPlayer
{
    void Play();
}

/// <summary>Counts its plays: the headless stand-in for a real player.</summary>
public sealed class CountingSoundPlayer : ISoundPlayer
{
    public int Plays { get; private set; }
    public void Play() => Plays++;
}

/// <summary>Hands a web address to the system's browser.</summary>
public interface IUrlOpener
{
    /// <summary>Done with true once the system's opener took the address and opened it; with false when it refused the
    /// address, could not start, or said it failed. It may take a while (the opener runs off the caller's thread): ask
    /// again in a later frame.</summary>
    Task<bool> Open(string url);
}

/// <summary>Opens nothing, and reports at once that it opened: for tests, bots and headless runs.</summary>
public sealed class NullUrlOpener : IUrlOpener
{
    public Task<bool> Open(string url) => Task.FromResult(true);
}

/// <summary>The system's clipboard, for text. Another program may hold what it has, and answer slowly or never:
/// both ways are jobs.</summary>
public interface IClipboard
{
    /// <summary>Puts the text on the clipboard; true once the clipboard holds it, false when it did not take it.</summary>
    Job<bool> SetText(string text);
    /// <summary>What the clipboard holds as text, at most <paramref name="maxChars"/> characters and one more when it
    /// holds more than that; null when it holds none or cannot be read.</summary>
    Job<string?> GetText(int maxChars);
}

/// <summary>A clipboard of its own, in memory: for tests, bots and headless runs.</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string? Text { get; set; }
    public Job<bool> SetText(string text)
    {
        Text = text;
        return Job<bool>.Finished(true);
    }
    public Job<string?> GetText(int maxChars) => Job<string?>.Finished(Text?.Length > maxChars ? Text[..(maxChars + 1)] : Text);
}

/// <summary>This frame's input: the primary pointer's release and position, where it rests, and the keys pressed,
/// by the game's own key codes (0 to 63).</summary>
public sealed class FrameInput
{
    private ulong keys;
    public bool released;
    public Vector2 screenPosition;
    /// <summary>The pointer is a finger: the host says so with each release, and it holds until the next one.</summary>
    public bool touch;
    /// <summary>Where the pointer is this frame, in screen units; null when it is off the window or under a cover
    /// that took the input. The host gives it every frame.</summary>
    public Vector2? pointer;

    public bool KeyPressed(int key) => (keys & Bit(key)) != 0;
    public void Press(int key) => keys |= Bit(key);
    /// <summary>A release or a key: something the game answers.</summary>
    public bool Any => released || keys != 0;

    public void Clear()
    {
        released = false;
        pointer = null;
        keys = 0;
    }

    // The throw lives apart so that the key tests, asked every frame, compile inline.
    private static ulong Bit(int key) => (uint)key < 64 ? 1UL << key : NoKey(key);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static ulong NoKey(int key) =>
        throw new ArgumentOutOfRangeException(nameof(key), key, "key codes run from 0 to 63");
}
