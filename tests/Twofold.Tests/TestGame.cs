using Twofold.Desktop.Services;
using Twofold.Desktop.Session;
using Twofold.Platform;
using Twofold.Testing;

namespace Twofold.Tests;

/// <summary>
/// The game for tests, headless: the shared <see cref="GameDriver"/>, which steps a session a frame at a time exactly
/// as the hosts step it, on the tests' own services (sounds that count their plays, a fixed clock, the store and
/// documents in memory), with the tests' tables and fixtures. It plays on a store in memory, or on the files of a data
/// directory.
/// </summary>
public sealed class TestGame : GameDriver
{
    /// <summary>
    /// The frame orders that scenario tests play in: the runner's own (null) and shuffles from these seeds. The game
    /// must play the same in every one.
    /// </summary>
    public static readonly int?[] Orders = [null, 1, 2, 3, 4, 5, 6, 7, 8, 23];

    /// <summary><see cref="Orders"/> as a table of cases.</summary>
    public static TheoryData<int?> EveryOrder() => new(Orders);

    /// <param name="store">The store to play on, to hand from one game to the next; a new one in memory by default.</param>
    /// <param name="start">Without it, the start-up steps wait for the first frame.</param>
    /// <param name="documents">The game's own documents (the best scores, the help's record), to hand from one game to the next.</param>
    /// <param name="config">The game's settings; none by default, so the help never opens by itself.</param>
    /// <param name="dataDir">Plays on the files of this directory instead of in memory, as a window does.</param>
    /// <param name="local">Our own advertising and review services; none by default.</param>
    /// <param name="url">Opens the store page; by default addresses are only recorded.</param>
    /// <param name="keepLog">Without it, no log line is kept (for counting allocations).</param>
    /// <param name="clipboard">The clipboard; one in memory by default.</param>
    /// <param name="daily">Asks for today's daily game at the start, as --daily does.</param>
    /// <param name="plainCodes">Packs and reads replay codes without a game played along, as a replayed game does.</param>
    /// <param name="playAlong">The game played along with replay codes; the real one by default.</param>
    /// <param name="work">Where work longer than a frame runs; at once in the frame by default.</param>
    public TestGame(int seed = 1, int? shuffle = null, MemoryStore? store = null, bool start = true,
        MemoryDocuments? documents = null, GameConfig? config = null, FixedClock? clock = null, string? dataDir = null,
        LocalServices? local = null, IUrlOpener? url = null, bool keepLog = true, IClipboard? clipboard = null, bool daily = false,
        bool plainCodes = false, ReplayPlayAlongFactory? playAlong = null, IWork? work = null)
        : base(new SessionOptions(dataDir, seed)
        {
            Shuffle = shuffle,
            Sounds = Counting(out var sounds),
            KeepLog = keepLog,
            Store = store ?? new MemoryStore(),
            Start = start,
            Config = config,
            Local = local,
            Url = url,
            Documents = documents ?? new MemoryDocuments(),
            Clock = clock ??= new FixedClock(),
            Clipboard = clipboard,
            Work = work,
            Daily = daily,
            PlayAlong = plainCodes ? null : playAlong ?? ReplayPlayAlong.Factory,
        })
    {
        Clock = clock;
        Sounds = sounds;
        // The file store is a store in memory that writes itself out.
        Store = (MemoryStore)Session.Store;
    }

    /// <summary>A board with no equal neighbours and one free cell, in row 0 of column 2: the next landing fills the top row.</summary>
    public static readonly string[] OneCellLeft =
    [
        "7 8 . 7 8",
        "8 7 9 8 7",
        "7 8 10 7 8",
        "8 7 9 8 7",
        "7 8 10 7 8",
        "8 7 9 8 7",
        "7 8 10 7 8",
    ];

    /// <summary>A store holding a hand-made save, as settings.json would give it: every value an integer.</summary>
    public static MemoryStore Saved(string json)
    {
        var store = new MemoryStore();
        foreach (var p in System.Text.Json.JsonDocument.Parse(json).RootElement.EnumerateObject()) store.SetInt(p.Name, p.Value.GetInt32());
        return store;
    }

    public MemoryStore Store { get; }
    public MemoryDocuments Documents =>
        Scene.Services.Documents as MemoryDocuments ?? throw new InvalidOperationException("a game on a data directory keeps its documents in files");
    public FixedClock Clock { get; }
    public MemoryLog Log => Session.Log ?? throw new InvalidOperationException("this game keeps no log");
    /// <summary>The player of each cue, which counts its plays.</summary>
    public IReadOnlyDictionary<Cue, CountingSoundPlayer> Sounds { get; }

    // A counting player for each cue, sorted so that they list in the order of the cues; and the same as the session takes them.
    private static Dictionary<Cue, ISoundPlayer> Counting(out IReadOnlyDictionary<Cue, CountingSoundPlayer> counting)
    {
        var sounds = new SortedDictionary<Cue, CountingSoundPlayer>(Enum.GetValues<Cue>().ToDictionary(c => c, _ => new CountingSoundPlayer()));
        counting = sounds;
        return sounds.ToDictionary(s => s.Key, ISoundPlayer (s) => s.Value);
    }

    /// <summary>Every milestone but the last reached, a 29 in the bottom-left cell and a 29 waiting: a shot into column 0
    /// makes the final block.</summary>
    public void FinalBlockNext()
    {
        Scene.NewBlock.main = NewBlock.MaxMain - 1;
        for (var k = 0; k < NewBlock.Flags - 1; k++) Scene.NewBlock.num[k] = true;
        Board("29 . . . .");
        SetLauncher(29);
    }

    /// <summary>A game with house ads from <paramref name="adTexts"/> (the shipped ones by default) and the review dialog,
    /// on the shipped settings unless <paramref name="config"/> is given.</summary>
    public static TestGame WithOwnServices(string? adTexts = null, GameConfig? config = null, int seed = 1, int? shuffle = null, MemoryStore? store = null,
        MemoryDocuments? documents = null) =>
        new(seed, shuffle, store, documents: documents, config: config ?? Desktop.Storage.ConfigFile.Load(Desktop.Storage.ConfigFile.ShippedPath, _ => { }),
            local: new LocalServices(adTexts ?? HouseAdService.ShippedPath, Repeatable: true));

    public HouseAdService Ads => (HouseAdService)Scene.Services.Ads;
    public LocalReviewService Review => (LocalReviewService)Scene.Services.Review;

    /// <summary>A wait that runs out fails the test as an assertion does.</summary>
    protected override Exception NotHappened(string message) => new Xunit.Sdk.XunitException(message);
}
