using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Twofold.Desktop.Session;
using Twofold.Platform;

namespace Twofold.Testing;

/// <summary>
/// A game headless, its session stepped a frame at a time exactly as the hosts step it, its taps, keys and clicks
/// given as theirs are; boards and launchers set from text, and one wait. The tests and the benchmarks play through it.
/// </summary>
public class GameDriver : IDisposable
{
    public const float Dt = GameSession.HeadlessFrame;

    public GameDriver(SessionOptions options)
    {
        Session = GameSession.Create(options);
        Scene = Session.Scene;
        Runner = Session.Runner;
    }

    /// <summary>The session the game runs in, as the hosts hold it.</summary>
    public GameSession Session { get; }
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

    /// <summary>Plays script lines, as a script of the command line would.</summary>
    public void Run(params string[] lines)
    {
        foreach (var line in lines) Run(line);
    }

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

    /// <summary>The board is at rest, as the game itself judges it.</summary>
    public bool IsStill() => Pf.BoardAtRest();

    /// <summary>What the game waits for now.</summary>
    public Phase Phase => Scene.Phase;

    /// <summary>Plays frames until the game waits for <paramref name="phase"/>, at most <paramref name="limit"/> frames.</summary>
    public int WaitFor(Phase phase, int limit = 2000) => Until(() => Scene.Phase == phase, $"the game waiting for {phase}", limit);

    /// <summary>
    /// The one wait: plays frames until <paramref name="done"/> holds, and returns how many it took. After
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
        throw NotHappened($"{what} did not happen within {limit} frames:\n{Describe()}");
    }

    /// <summary>What a wait that runs out throws; a test framework throws its own failure.</summary>
    protected virtual Exception NotHappened(string message) => new TimeoutException(message);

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

    /// <summary>Builds a board from rows of text, top row first: numbers separated by spaces, "." for empty. Fewer
    /// than seven rows fill the bottom ones.</summary>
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

    /// <summary>Block numbers on the board, in cell order.</summary>
    public IEnumerable<int> Numbers() => Pf.grid.Cast<SceneObject?>().Where(o => o != null).Select(o => Names.BoardNumber(o!.name));

    /// <summary>The launcher that is shown.</summary>
    public SceneObject? Launcher() => Scene.PoolFall.Shown();

    /// <summary>Replaces the waiting launcher with the one of number <paramref name="num"/>.</summary>
    public void SetLauncher(int num)
    {
        Launcher()?.SetActive(false);
        Pf.startBlock = Scene.PoolFall.Call(num);
    }

    /// <summary>The waiting launcher would take a tap in some column.</summary>
    public bool TakesShots() => Scene.PoolFall.TakesShots();

    /// <summary>A full board of small numbers whose merges and falls keep it busy for 175 frames before it saves.</summary>
    public static readonly string[] ChainBoard =
    [
        "4 4 1 6 3",
        "1 2 4 4 3",
        "1 4 2 1 2",
        "4 5 3 5 4",
        "6 6 1 6 5",
        "2 4 1 4 4",
        "3 2 2 6 6",
    ];

    /// <summary>Five rows at rest: no two equal neighbours, no gap, the top two rows free for the launcher.</summary>
    public static readonly string[] StillBoard =
    [
        "1 2 3 4 5",
        "2 3 4 5 6",
        "3 4 5 6 7",
        "4 5 6 7 8",
        "5 6 7 8 9",
    ];

    /// <summary>Overflow clones the pool has made so far, by block number.</summary>
    public int[] CloneCounts()
    {
        var counts = new int[Names.MaxNumber + 1];
        for (var n = 1; n <= Names.MaxNumber; n++) counts[n] = Scene.Pool.CloneCount(n);
        return counts;
    }

    /// <summary>Has the pool make <paramref name="counts"/>[n] overflow clones of number n up front and hides them
    /// again, as a game has them once it needed them. Call it before the board is set: the board then takes the same
    /// pooled blocks as without.</summary>
    public void MakeClones(int[] counts)
    {
        var taken = new List<SceneObject>();
        for (var n = 1; n < counts.Length; n++)
        {
            if (counts[n] == 0) continue;
            for (var i = 0; i < Pool.PerNumber + counts[n]; i++) taken.Add(Scene.Pool.Call(n, Playfield.WaitingPosition));
        }
        foreach (var o in taken) Scene.Pool.Put(o);
    }

    /// <summary>Starts the merge pass on the board as it stands, as a landing would.</summary>
    public void StartChain()
    {
        Pf.MagnetActions();
        Pf.StartMergePass(ChainCaller.Board);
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

    /// <summary>Lets go of the data directory, when the game plays on one.</summary>
    public void Dispose() => Session.Dispose();
}
