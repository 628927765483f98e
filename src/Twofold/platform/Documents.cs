namespace Twofold.Platform;

/// <summary>
/// Small text documents of the game's own, each kept whole under a plain name, apart from the settings store that
/// new games wipe. A document is replaced whole or not at all. Failures are returned, never thrown: the caller
/// says them in the log in its own words.
/// </summary>
public interface IDocumentStore
{
    /// <summary>
    /// The document's text; null when there is none, and null with what is wrong in <paramref name="damage"/> when
    /// there is one that cannot be read as text (not a regular file, larger than <see cref="MaxBytes"/>, not UTF-8).
    /// </summary>
    string? Read(string name, out string? damage);

    /// <summary>
    /// Moves an unusable document out of the way, where it is neither read nor written over again, and returns the
    /// name it is kept under. Null, with the reason in <paramref name="error"/>, when it cannot be moved: then it
    /// stays as it is, and <see cref="Write"/> refuses to replace it for as long as this store lives.
    /// </summary>
    string? SetAside(string name, out string? error);

    /// <summary>Replaces the document whole; false, with the reason in <paramref name="error"/>, when it cannot be kept.</summary>
    bool Write(string name, string text, out string? error);

    /// <summary>Removes the document; true when it is gone (also when there was none), false, with the reason in
    /// <paramref name="error"/>, when it stays.</summary>
    bool Delete(string name, out string? error);

    /// <summary>Where the document is kept, as log lines name it: a full path, or the name alone in memory.</summary>
    string Location(string name);

    /// <summary>No document of the game's comes near this size in UTF-8; a larger one is damage.</summary>
    public const int MaxBytes = 64 * 1024;
}

/// <summary>Documents in memory: for headless runs, tests and bots, and as a stand-in that can be handed from one game to the next.</summary>
public sealed class MemoryDocuments : IDocumentStore
{
    /// <summary>What a document set aside is renamed with.</summary>
    public const string AsideSuffix = ".bad";

    private readonly Dictionary<string, string> documents = new(StringComparer.Ordinal);

    /// <summary>Every document by name, those set aside included.</summary>
    public IReadOnlyDictionary<string, string> All => documents;

    public string Location(string name) => name;

    public string? Read(string name, out string? damage)
    {
        damage = null;
        if (!documents.TryGetValue(name, out var text)) return null;
        if (System.Text.Encoding.UTF8.GetByteCount(text) <= IDocumentStore.MaxBytes) return text;
        damage = $"it is larger than {IDocumentStore.MaxBytes} bytes";
        return null;
    }

    public string? SetAside(string name, out string? error)
    {
        error = null;
        if (!documents.Remove(name, out var text)) return null;
        var kept = name + AsideSuffix;
        for (var n = 1; documents.ContainsKey(kept); n++) kept = name + AsideSuffix + "." + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        documents[kept] = text;
        return kept;
    }

    public bool Write(string name, string text, out string? error)
    {
        error = null;
        documents[name] = text;
        return true;
    }

    public bool Delete(string name, out string? error)
    {
        error = null;
        documents.Remove(name);
        return true;
    }
}

/// <summary>Today's date, as the player's calendar has it, and as it is in UTC.</summary>
public interface IClock
{
    /// <summary>The local date: what finished games are dated with.</summary>
    DateOnly Today { get; }
    /// <summary>The date in UTC, the same for every player at one moment: what the daily game is chosen by.</summary>
    DateOnly UtcToday { get; }
}

/// <summary>The system's local date, and the UTC one.</summary>
public sealed class SystemClock : IClock
{
    public DateOnly Today => DateOnly.FromDateTime(DateTime.Now);
    public DateOnly UtcToday => DateOnly.FromDateTime(DateTime.UtcNow);
}

/// <summary>One date for ever: runs that must repeat exactly (headless, tests, bots) date every game the same.</summary>
public sealed class FixedClock(DateOnly today) : IClock
{
    /// <summary>The date of headless runs unless a test sets its own.</summary>
    public static readonly DateOnly Headless = new(2026, 1, 1);

    public FixedClock() : this(Headless) { }

    /// <summary>The clock of a moment at a place: its local date and its UTC date, which differ near midnight.</summary>
    public FixedClock(DateTimeOffset now) : this(DateOnly.FromDateTime(now.DateTime)) => UtcToday = DateOnly.FromDateTime(now.UtcDateTime);

    /// <summary>A test may turn the calendar on.</summary>
    public DateOnly Today { get; set; } = today;

    /// <summary>The UTC date; the local one unless set apart.</summary>
    public DateOnly UtcToday { get; set; } = today;

    /// <summary>Both dates move on to <paramref name="date"/>, as at a place on UTC.</summary>
    public void Set(DateOnly date) => Today = UtcToday = date;
}
