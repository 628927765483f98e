using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Twofold.Desktop.Cli;
using Twofold.Desktop.Services;
using Twofold.Desktop.Session;
using Twofold.Platform;

namespace Twofold.Tests;

/// <summary>
/// The game for tests, headless: a session stepped a frame at a time exactly as the hosts step it, its taps, keys and
/// clicks given as theirs are. It plays on a store in memory, or on the files of a data directory.
/// </summary>
public sealed class TestGame : IDisposable
{
    public const float Dt = GameSession.HeadlessFrame;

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
    {
        Clock = clock ?? new FixedClock();
        Sounds = CountingSounds();
        Session = GameSession.Create(new(dataDir, seed)
        {
            Shuffle = shuffle, Sounds = Players(Sounds), KeepLog = keepLog, Store = store ?? new MemoryStore(), Start = start,
            Config = config, Local = local, Url = url, Documents = documents ?? new MemoryDocuments(), Clock = Clock,
            Clipboard = clipboard, Work = work, Daily = daily, PlayAlong = plainCodes ? null : playAlong ?? ReplayPlayAlong.Factory,
        });
        // The file store is a store in memory that writes itself out.
        Store = (MemoryStore)Session.Store;
        Scene = Session.Scene;
        Runner = Session.Runner;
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

    /// <summary>Plays script lines, as a script of the command line would.</summary>
    public void Run(params string[] lines)
    {
        foreach (var line in lines) Run(line);
    }

    public MemoryStore Store { get; }
    /// <summary>The session the game runs in, as the hosts hold it.</summary>
    public GameSession Session { get; }
    public MemoryDocuments Documents =>
        Scene.Services.Documents as MemoryDocuments ?? throw new InvalidOperationException("a game on a data directory keeps its documents in files");
    public FixedClock Clock { get; }
    public MemoryLog Log => Session.Log ?? throw new InvalidOperationException("this game keeps no log");
    /// <summary>The player of each cue, which counts its plays.</summary>
    public IReadOnlyDictionary<Cue, CountingSoundPlayer> Sounds { get; }

    // Sorted, so that the players list in the order of the cues.
    private static SortedDictionary<Cue, CountingSoundPlayer> CountingSounds() => new(Enum.GetValues<Cue>().ToDictionary(c => c, _ => new CountingSoundPlayer()));

    private static Dictionary<Cue, ISoundPlayer> Players(IReadOnlyDictionary<Cue, CountingSoundPlayer> sounds) =>
        sounds.ToDictionary(s => s.Key, ISoundPlayer (s) => s.Value);

    public TwofoldScene Scene { get; }
    public FrameRunner Runner { get; }
    public Playfield Pf => Scene.Playfield;

    /// <summary>A frame with no input; then at most one write of the store, as the hosts play it.</summary>
    public void Frame(float dt = Dt) => Session.Frame(dt);

    public void Frames(int n, float dt = Dt)
    {
        for (var i = 0; i < n; i++) Session.Frame(dt);
    }

    /// <summary>A frame in which the pointer is released at world (x, y).</summary>
    public void Tap(float x, float y = 0, float dt = Dt) => Session.Tap(x, y, dt);

    /// <summary>Plays one script line, as a script of the command line would.</summary>
    public void Run(string line) => Run(ScriptCommand.Parse(line) ?? throw new ArgumentException($"\"{line}\" is no command"));

    public void Run(ScriptCommand command) => Session.Run(command);

    /// <summary>Every log line so far.</summary>
    public IReadOnlyList<string> LogLines => Session.LogLines;

    /// <summary>Writes what is pending to the data directory's file, as the hosts do on quitting.</summary>
    public void Flush() => Session.Flush();

    /// <summary>Taps column <paramref name="column"/> and plays until the board is still again.</summary>
    public void Shoot(int column)
    {
        Tap(column - 2);
        Settle();
    }

    /// <summary>Plays frames until nothing moves and the launcher takes taps, at most <paramref name="limit"/> frames.</summary>
    public int Settle(int limit = 2000) => Until(IsStill, "the board coming to rest", limit);

    public bool IsStill() =>
        !Scene.Launchers.movingBlock && Pf.DoForAll && Pf.mFallsDone && Pf.AllFallsDone() && Pf.AllBlocksDone() && Pf.NoMagnet()
        && NoCodes() && NoMotion();

    private bool NoCodes()
    {
        foreach (var c in Pf.block)
            if (c != 0) return false;
        return true;
    }

    private bool NoMotion()
    {
        foreach (var o in BoardBlocks())
        {
            if (!o.activeInHierarchy) continue;
            var b = o.GetComponent<BlockActionsAfter>()!;
            if (b.moveLeft || b.moveRight || b.moveUp || b.moveDown || b.fallingDown) return false;
        }
        return true;
    }

    public IEnumerable<SceneObject> BoardBlocks()
    {
        var pool = Scene.Pool.pool;
        for (var i = 0; i < pool.childCount; i++) yield return pool.GetChild(i);
        foreach (var c in Scene.Pool.Clones) yield return c;
    }

    /// <summary>Puts a board block of <paramref name="num"/> into cell (c, r), as a loaded game would.</summary>
    public SceneObject Put(int c, int r, int num)
    {
        var o = Scene.Pool.Call(num, Playfield.CellPosition(c, r));
        Pf.grid[c, r] = o;
        return o;
    }

    /// <summary>Builds a board from rows of text, top row first: numbers separated by spaces, "." for empty.</summary>
    public void Board(params string[] rows)
    {
        var offset = Playfield.Rows - rows.Length;
        for (var i = 0; i < rows.Length; i++)
        {
            var cells = rows[i].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            for (var c = 0; c < cells.Length; c++)
                if (cells[c] != ".") Put(c, offset + i, int.Parse(cells[c]));
        }
    }

    public int At(int c, int r) => Pf.grid[c, r] is { } o ? Names.BoardNumber(o.name) : 0;

    /// <summary>The board as rows of text, top row first, as <see cref="Board"/> takes it.</summary>
    public string[] Rows()
    {
        var rows = new string[Playfield.Rows];
        for (var r = 0; r < Playfield.Rows; r++)
            rows[r] = string.Join(" ", Enumerable.Range(0, Playfield.Columns).Select(c => At(c, r) is var n && n == 0 ? "." : n.ToString()));
        return rows;
    }

    /// <summary>The launcher that is shown.</summary>
    public SceneObject? Launcher() => Scene.PoolFall.Shown();

    /// <summary>Replaces the waiting launcher with the one of number <paramref name="num"/>.</summary>
    public void SetLauncher(int num)
    {
        Launcher()?.SetActive(false);
        Pf.startBlock = Scene.PoolFall.Call(num);
    }

    public string Describe()
    {
        var sb = new StringBuilder();
        foreach (var row in Rows()) sb.AppendLine(row);
        sb.AppendLine($"movingBlock={Scene.Launchers.movingBlock} DoForAll={Pf.DoForAll} mFallsDone={Pf.mFallsDone} blockStop={Pf.blockStop}");
        return sb.ToString();
    }

    /// <summary>A frame in which these keys are pressed.</summary>
    public void Press(params Key[] keys)
    {
        foreach (var k in keys) Scene.Input.Press(k);
        Frame();
    }

    /// <summary>A game with house ads from <paramref name="adTexts"/> (the shipped ones by default) and the review dialog,
    /// on the shipped settings unless <paramref name="config"/> is given.</summary>
    public static TestGame WithOwnServices(string? adTexts = null, GameConfig? config = null, int seed = 1, int? shuffle = null, MemoryStore? store = null,
        MemoryDocuments? documents = null) =>
        new(seed, shuffle, store, documents: documents, config: config ?? Desktop.Storage.ConfigFile.Load(Desktop.Storage.ConfigFile.ShippedPath, _ => { }),
            local: new LocalServices(adTexts ?? HouseAdService.ShippedPath, Repeatable: true));

    public HouseAdService Ads => (HouseAdService)Scene.Services.Ads;
    public LocalReviewService Review => (LocalReviewService)Scene.Services.Review;

    /// <summary>
    /// The one wait of the tests: plays frames until <paramref name="done"/> holds, and returns how many it took. After
    /// <paramref name="limit"/> frames it fails, naming <paramref name="what"/> it waited for (by default the condition
    /// as written) and showing the board.
    /// </summary>
    public int Until(Func<bool> done, [CallerArgumentExpression(nameof(done))] string what = "", int limit = 2000, float dt = Dt)
    {
        for (var i = 0; i < limit; i++)
        {
            if (done()) return i;
            Frame(dt);
        }
        throw new Xunit.Sdk.XunitException($"{what} did not happen within {limit} frames:\n{Describe()}");
    }

    /// <summary>A release on the middle of the button whose press handler is <paramref name="handler"/>, as a player's click.</summary>
    public void TapButton(string handler)
    {
        var at = Scene.FindButton(handler)!.Owner.position;
        Tap(at.X, at.Y);
    }

    /// <summary>A release on the middle of cell (c, r).</summary>
    public void TapCell(int c, int r) => Tap(c - 2, 3 - r);

    /// <summary>The middle of the popups' confirm area.</summary>
    public static readonly Vector2 ConfirmPoint = new(NewBlock.ConfirmCentre.X, NewBlock.ConfirmCentre.Y);

    /// <summary>A tap on the popup's confirm button.</summary>
    public void TapConfirm() => Tap(ConfirmPoint.X, ConfirmPoint.Y);

    /// <summary>The waiting launcher would take a tap in some column.</summary>
    public bool TakesShots() => Scene.PoolFall.TakesShots();

    /// <summary>Block numbers on the board, in cell order.</summary>
    public IEnumerable<int> Numbers() => Pf.grid.Cast<SceneObject?>().Where(o => o != null).Select(o => Names.BoardNumber(o!.name));

    /// <summary>Lets go of the data directory, when the game plays on one.</summary>
    public void Dispose() => Session.Dispose();
}
