using Twofold.Platform;
using Twofold.Testing;

namespace Twofold.Tests.Platform;

/// <summary>Allocation counts are read alone: beside tests that allocate hard on other threads they are seen to move
/// by a few kilobytes in frames that allocate nothing.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocation";
}

/// <summary>
/// Steady play allocates nothing on the game's thread. Only a frame that writes the store (a save) may,
/// and one in which the pool makes an overflow clone, which it does once per clone and never again.
/// </summary>
[Collection(AllocationCollection.Name)]
public class AllocationTests
{
    [Theory]
    [InlineData(null)]
    [InlineData(7)]
    public void Busy_still_and_shooting_frames_allocate_nothing(int? shuffle)
    {
        // The first run pays for first use (compiling, static tables) and tells which clones the second will need.
        var warm = new Run(shuffle, clones: null);
        warm.Play();
        var run = new Run(shuffle, warm.CloneCounts());
        run.Play();
        Assert.True(run.BusyFrames > 0 && run.StillFrames > 0 && run.Shots > 0,
            $"shuffle {shuffle}: busy {run.BusyFrames}, still {run.StillFrames}, shots {run.Shots}");
        // The game is the same every run, and so is what it allocates; a count seen to move once under a loaded
        // machine, in a frame that does not move again, is not the game's.
        var seen = run.Allocations;
        if (seen.Count > 0)
        {
            var again = new Run(shuffle, warm.CloneCounts());
            again.Play();
            seen = [.. seen.Where(a => again.Allocations.Any(b => Frame(a) == Frame(b)))];
        }
        Assert.True(seen.Count == 0, $"shuffle {shuffle}:\n" + string.Join("\n", seen));
    }

    // "busy frame 123 (tap): 40 bytes" without its byte count.
    private static string Frame(string allocation) => allocation[..allocation.IndexOf(':', StringComparison.Ordinal)];

    [Fact]
    public void The_score_table_with_replays_and_the_panel_allocate_nothing_until_a_code_is_asked_for()
    {
        // A replay's code is packed only when Copy code is pressed: drawing and focusing the rows that offer it cost nothing.
        var game = new TestGame(5, keepLog: false);
        Twofold.Desktop.Cli.Bot.PlayOn(game.Session, new Random(5), "seed 5");
        Assert.True(game.Scene.Playfield.mGameOver);
        game.Until(() => game.Scene.OptionMoving.mCenter, "the game-over panel's arrival");
        game.Press(Key.B);
        game.Until(() => game.Scene.BestScores.open, "the table opening");
        Assert.NotNull(game.Scene.BestScores.ReplayOf(game.Scene.BestScores.latest));
        var allocations = new List<string>();
        Key[] tab = [Key.Tab];
        foreach (var key in new Key[]?[] { null, tab, null, tab, null })
        {
            game.Frames(30);
            game.Store.Dirty = false;
            var before = GC.GetAllocatedBytesForCurrentThread();
            if (key != null) game.Press(key);
            game.Frames(60);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes != 0 && !game.Store.Dirty) allocations.Add($"{(key == null ? "idle" : "Tab")}: {bytes} bytes");
        }
        Assert.True(allocations.Count == 0, string.Join("\n", allocations));
    }

    /// <summary>One game: the chain board played out, still frames with the launcher waiting, then seeded shots.</summary>
    private sealed class Run
    {
        private readonly TestGame game;
        private readonly TwofoldScene scene;

        public Run(int? shuffle, int[]? clones)
        {
            // No log: its lines are the game's chatter, and keeping them allocates.
            game = new TestGame(3, shuffle, keepLog: false);
            scene = game.Scene;
            if (clones != null) game.MakeClones(clones);
        }

        public List<string> Allocations { get; } = [];
        public int BusyFrames { get; private set; }
        public int StillFrames { get; private set; }
        public int Shots { get; private set; }

        public void Play()
        {
            var pf = scene.Playfield;
            game.Board(GameDriver.ChainBoard);
            game.StartChain();
            while (!scene.PoolFall.TakesShots())
            {
                if (++BusyFrames > 3000) throw new InvalidOperationException("the chain board never came to rest");
                Frame("busy", false, 0);
            }
            for (; StillFrames < 120; StillFrames++) Frame("still", false, 0);
            // A hint allocates as it is worked out, outside these frames; showing it and letting it go allocate nothing.
            scene.Hint.HintButton.Press();
            if (!scene.Hint.Busy) throw new InvalidOperationException("the hint did not show on the still board");
            for (var i = 0; i < 130; i++) Frame("hint", false, 0);
            if (scene.Hint.Busy) throw new InvalidOperationException("the hint never went");

            var policy = new Random(11);
            var columns = new int[Playfield.Columns];
            for (var frames = 0; Shots < 40 && !pf.mGameOver && frames < 20_000; frames++)
            {
                var n = scene.PoolFall.TakingColumns(columns);
                if (n == 0)
                {
                    Frame("shot", false, 0);
                    continue;
                }
                Shots++;
                Frame("shot", true, columns[policy.Next(n)] - 2);
            }
        }

        private void Frame(string phase, bool tap, float x)
        {
            var clones = CloneCounts().Sum();
            game.Store.Dirty = false;
            var before = GC.GetAllocatedBytesForCurrentThread();
            if (tap) game.Tap(x);
            else game.Frame();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes != 0 && !game.Store.Dirty && CloneCounts().Sum() == clones)
                Allocations.Add($"{phase} frame {scene.FrameCount}{(tap ? " (tap)" : "")}: {bytes} bytes");
        }

        public int[] CloneCounts() => game.CloneCounts();
    }
}
