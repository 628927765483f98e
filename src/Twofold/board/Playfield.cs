using System.Numerics;
using System.Runtime.CompilerServices;
using Twofold.Platform;

namespace Twofold;

/// <summary>
/// The board and the game state every other component coordinates through: the cells and their
/// parallel arrays, the launcher in use, the score and the mode flags. Components read and write these fields directly.
/// </summary>
public sealed partial class Playfield : GameComponent, IUnderway, ILateStep
{
    public const int Columns = 5;
    public const int Rows = 7;
    /// <summary>What every coordinate operation gives for input off the board.</summary>
    public const int NoCell = 10;
    /// <summary>A stored position that means nothing is stored.</summary>
    public static readonly Vector3 NonePosition = new(10, 10, 10);
    /// <summary>Where the launcher waits, above the top row.</summary>
    public static readonly Vector3 WaitingPosition = new(0, 4.2f, 0);

    // Sound cues: raised by whoever wants the sound, played and lowered by this component's frame step.
    public bool sound1, sound2, sound3, sound4;
    /// <summary>The launcher now waiting or in flight.</summary>
    public SceneObject? startBlock;
    public readonly SceneObject?[,] grid = new SceneObject?[Columns, Rows];
    public readonly bool[,] magnet = new bool[Columns, Rows];
    public readonly int[,] nextBlock = new int[Columns, Rows];
    public readonly bool[,] fall = new bool[Columns, Rows];
    public bool fallStop;
    public bool blockStop;
    public readonly int[] fallRow = new int[Columns];
    public int currentScore;
    public bool mDeleteSelected;
    public bool mSpawnSelected;
    public bool mBackSelected;
    public bool mSettingsSelected;
    public bool mGameOver;
    public float sc = 1;
    public bool more;
    public Vector3 position1 = NonePosition;
    public Vector3 position2 = NonePosition;
    public Vector3 position3 = NonePosition;
    public bool mFallsDone = true;
    public bool OneBlock;
    public bool TwoBlocks;
    public bool DoForAll = true;

    /// <summary>A shot, or a chain a booster started, is under way and comes to rest by itself: no popup, card or
    /// panel waits for the player.</summary>
    public bool ShotUnderway => !DoForAll && !mGameOver && Scene.InPlay;
    /// <summary>The <see cref="ActionCode"/> of each cell.</summary>
    public readonly int[,] block = new int[Columns, Rows];
    // The first frame in which each cell's code may be taken up: a code marked during the steps waits for the next frame,
    // so that every block starts on the same frame whether its step runs before or after the one that marked it.
    private readonly long[,] blockFrom = new long[Columns, Rows];
    public float timer;
    /// <summary>This game's launcher draws.</summary>
    public readonly Draws draws = new();
    /// <summary>The game plays the draws of an earlier one again: its best-scores entry says so.</summary>
    public bool replayedSeed;
    /// <summary>The game's identity, kept in its save and in its best-scores entry, so that no game is entered twice.</summary>
    public string gameId = "";

    // The four sound players, one per cue.
    public ISoundPlayer sound1play = null!, sound2play = null!, sound3play = null!, sound4play = null!;
    /// <summary>The "no" of a refused shot, played at once while the sound is on; it raises no cue of the board's.</summary>
    public ISoundPlayer refusedPlay = new CountingSoundPlayer();

    /// <summary>Marks the cell's block with an action code; marked during the frame's steps, it is taken up from the next frame on.</summary>
    public void Mark(int x, int y, int code)
    {
        block[x, y] = code;
        blockFrom[x, y] = Scene.FrameCount + (Scene.StepsRunning ? 1 : 0);
    }

    /// <summary>The cell's action code if it was marked before this frame; <see cref="ActionCode.None"/> while it is new.</summary>
    public int ActionDue(int x, int y) => blockFrom[x, y] <= Scene.FrameCount ? block[x, y] : ActionCode.None;

    private Pool Pool => Scene.Pool;
    private NewBlock NewBlock => Scene.NewBlock;

    /// <summary>Column to world x: 0..4 give −2..2, anything else 10.</summary>
    public static int X(int x) => x is >= 0 and <= 4 ? x - 2 : NoCell;

    /// <summary>Row to world y: 0..6 give 3..−3, anything else 10.</summary>
    public static int Y(int y) => y is >= 0 and <= 6 ? 3 - y : NoCell;

    /// <summary>World x to column, by exact equality with a column centre; 10 otherwise.</summary>
    // Asked for every block every frame: inline, as a native build without a profile would not make it.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int GridX(float x)
    {
        if (x is >= -2 and <= 2)
        {
            var whole = (int)x;
            if (whole == x) return whole + 2;
        }
        return NoCell;
    }

    /// <summary>World y to row, by exact equality with a row centre; 10 otherwise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int GridY(float y)
    {
        if (y is >= -3 and <= 3)
        {
            var whole = (int)y;
            if (whole == y) return 3 - whole;
        }
        return NoCell;
    }

    public static Vector3 CellPosition(int column, int row) => new(column - 2, 3 - row, 0);

    public static bool OnBoard(int column, int row) => column is >= 0 and < Columns && row is >= 0 and < Rows;

    /// <summary>True when all 35 cells are empty.</summary>
    public bool FirstBlock()
    {
        for (var r = 0; r < Rows; r++)
            for (var c = 0; c < Columns; c++)
                if (grid[c, r] != null) return false;
        return true;
    }

    /// <summary>At least two occupied cells in the bottom two rows.</summary>
    public bool NumBlocks()
    {
        var count = 0;
        for (var r = Rows - 1; r >= Rows - 2; r--)
            for (var c = 0; c < Columns; c++)
                if (grid[c, r] != null && ++count >= 2) return true;
        return false;
    }

    /// <summary>The highest number on the board; 0 for an empty board.</summary>
    public int HighestBlock()
    {
        var best = 0;
        foreach (var o in grid)
            if (o != null) best = Math.Max(best, Names.BoardNumber(o.name));
        return best;
    }

    /// <summary>The number of empty cells.</summary>
    public int FreeCells()
    {
        var free = 0;
        foreach (var o in grid)
            if (o == null) free++;
        return free;
    }

    /// <summary>Draws the next launcher from the block range and makes it the one in use.</summary>
    public void SpawnStartBlock()
    {
        var main = NewBlock.main;
        startBlock = Scene.PoolFall.Call(draws.Next(main + 1, main + 7));
    }

    /// <summary>Adds the points for a made block of number <paramref name="i"/>: 2^i for 2..30, nothing otherwise.
    /// Saturates at the largest score instead of wrapping to a negative one.</summary>
    public void AddPoints(int i)
    {
        if (i is < 2 or > 30) return;
        var sum = (long)currentScore + (1L << i);
        currentScore = sum > int.MaxValue ? int.MaxValue : (int)sum;
    }

    /// <summary>The end-of-game test: every top cell occupied, none by the launcher's number.</summary>
    public bool TheEnd()
    {
        for (var c = 0; c < Columns; c++)
        {
            var top = grid[c, 0];
            if (top == null) return false;
            if (startBlock != null && Names.IsBoardOf(top.name, startBlock.name)) return false;
        }
        return true;
    }

    /// <summary>Puts the game into its game-over state; the panel slides in from the left.</summary>
    public void GameOver()
    {
        mGameOver = true;
        Scene.OptionMoving.Open(OptionMoving.GameOverMode);
        Finish();
    }

    /// <summary>The frame driver: play the raised sound cues, then run the booster steps.</summary>
    /// <summary>
    /// A late step, after the launcher's and the keys': the booster pick belongs between the booster steps, and a block
    /// that came to rest in this frame may be picked.
    /// </summary>
    public void LateStep()
    {
        if (Scene.Sound.sound)
        {
            if (sound1) { sound1 = false; sound1play.Play(); }
            if (sound2) { sound2 = false; sound2play.Play(); }
            if (sound3) { sound3 = false; sound3play.Play(); }
            if (sound4) { sound4 = false; sound4play.Play(); }
        }
        DeleteSpawnBlocks();
        DeleteBlockSelected();
        DropLostPicks();
        Scene.Boosters.Act();
    }
}
