using System.Numerics;
using System.Text;
using Twofold.Desktop.Session;
using Twofold.Platform;

namespace Twofold.Tests;

/// <summary>A headless game for tests: a scene on a store in memory, stepped a frame at a time.</summary>
public sealed class TestGame
{
    public const float Dt = 1f / 60f;

    /// <param name="documents">The game's own documents (the best scores, the help's record), to hand from one game to the next.</param>
    /// <param name="config">The game's settings; none by default, so the help never opens by itself.</param>
    public TestGame(int seed = 1, int? shuffle = null, MemoryStore? store = null, bool start = true,
        MemoryDocuments? documents = null, GameConfig? config = null, FixedClock? clock = null)
    {
        Store = store ?? new MemoryStore();
        Documents = documents ?? new MemoryDocuments();
        Clock = clock ?? new FixedClock();
        Sounds = CountingSounds();
        var session = GameSession.Create(new(null, seed)
        {
            Shuffle = shuffle, Sounds = Players(Sounds), Store = Store, Start = start, Config = config, Documents = Documents, Clock = Clock,
        });
        Session = session;
        Log = session.Log!;
        Scene = session.Scene;
        Runner = session.Runner;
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

    public MemoryStore Store { get; }
    /// <summary>The session the game runs in, for script commands.</summary>
    public GameSession Session { get; }
    public MemoryDocuments Documents { get; }
    public FixedClock Clock { get; }
    public MemoryLog Log { get; }
    /// <summary>The player of each cue, which counts its plays.</summary>
    public IReadOnlyDictionary<Cue, CountingSoundPlayer> Sounds { get; }

    // Sorted, so that the players list in the order of the cues.
    private static SortedDictionary<Cue, CountingSoundPlayer> CountingSounds() => new(Enum.GetValues<Cue>().ToDictionary(c => c, _ => new CountingSoundPlayer()));

    private static Dictionary<Cue, ISoundPlayer> Players(IReadOnlyDictionary<Cue, CountingSoundPlayer> sounds) =>
        sounds.ToDictionary(s => s.Key, ISoundPlayer (s) => s.Value);
    public TwofoldScene Scene { get; }
    public FrameRunner Runner { get; }
    public Playfield Pf => Scene.Playfield;

    public void Frame(float dt = Dt) => Runner.Step(dt);

    public void Frames(int n, float dt = Dt)
    {
        for (var i = 0; i < n; i++) Runner.Step(dt);
    }

    /// <summary>A frame in which the pointer is released at world (x, y).</summary>
    public void Tap(float x, float y = 0, float dt = Dt) =>
        Runner.Step(dt, true, Scene.Camera.WorldToScreen(new Vector3(x, y, 0)));

    /// <summary>Taps column <paramref name="column"/> and plays until the board is still again.</summary>
    public void Shoot(int column)
    {
        Tap(column - 2);
        Settle();
    }

    /// <summary>Plays frames until nothing moves and the launcher takes taps, at most <paramref name="limit"/> frames.</summary>
    public int Settle(int limit = 2000)
    {
        for (var i = 0; i < limit; i++)
        {
            if (IsStill()) return i;
            Frame();
        }
        throw new InvalidOperationException("the board did not come to rest:\n" + Describe());
    }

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

    // Games with our own advertising and review services: house ads and the review dialog, the review record in memory.
    private TestGame(GameSession session, MemoryStore store, IReadOnlyDictionary<Cue, CountingSoundPlayer> sounds)
    {
        Store = store;
        Sounds = sounds;
        Documents = (MemoryDocuments)session.Scene.Services.Documents;
        Clock = (FixedClock)session.Scene.Services.Clock;
        Session = session;
        Log = session.Log!;
        Scene = session.Scene;
        Runner = session.Runner;
    }

    /// <summary>A game with house ads from <paramref name="adTexts"/> (the shipped ones by default) and the review dialog,
    /// on the shipped settings unless <paramref name="config"/> is given.</summary>
    public static TestGame WithOwnServices(string? adTexts = null, GameConfig? config = null, int seed = 1, int? shuffle = null)
    {
        var store = new MemoryStore();
        var sounds = CountingSounds();
        var session = GameSession.Create(new(null, seed)
        {
            Shuffle = shuffle,
            Sounds = Players(sounds),
            Store = store,
            Config = config ?? Desktop.Storage.ConfigFile.Load(Desktop.Storage.ConfigFile.ShippedPath, _ => { }),
            Local = new Desktop.Services.LocalServices(adTexts ?? Desktop.Services.HouseAdService.ShippedPath, Repeatable: true),
        });
        return new TestGame(session, store, sounds);
    }

    public Desktop.Services.HouseAdService Ads => (Desktop.Services.HouseAdService)Scene.Services.Ads;
    public Desktop.Services.LocalReviewService Review => (Desktop.Services.LocalReviewService)Scene.Services.Review;

    /// <summary>Plays frames until <paramref name="done"/> holds; returns how many it took, failing after <paramref name="limit"/>.</summary>
    public int Until(Func<bool> done, string what, int limit = 2000)
    {
        for (var i = 0; i < limit; i++)
        {
            if (done()) return i;
            Frame();
        }
        throw new InvalidOperationException($"{what} did not happen within {limit} frames");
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
}
