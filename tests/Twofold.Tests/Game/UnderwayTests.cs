using System.Numerics;
using System.Reflection;
using System.Text;
using Twofold.Desktop.Cli;
using Twofold.Platform;

namespace Twofold.Tests.Game;

/// <summary>
/// A window skips the frames in which nothing is under way. That is safe only if such a frame, with no input,
/// changes nothing at all: neither the game's state nor anything the player sees or hears.
/// </summary>
public class UnderwayTests
{
    public enum Start { NewGame, LoadedGameCounting, LastCellThenGameOver }

    [Theory]
    [InlineData(Start.NewGame, 1, null)]
    [InlineData(Start.NewGame, 2, 7)]
    [InlineData(Start.LoadedGameCounting, 3, null)]
    [InlineData(Start.LoadedGameCounting, 4, 5)]
    [InlineData(Start.LastCellThenGameOver, 5, null)]
    [InlineData(Start.LastCellThenGameOver, 6, 3)]
    public void A_frame_with_no_input_changes_nothing_while_nothing_is_under_way(Start start, int seed, int? shuffle)
    {
        var game = Begin(start, seed, shuffle);
        var policy = new Random(seed);
        var checkedRests = 0;
        for (var shot = 0; shot < 40 && !game.Pf.mGameOver; shot++)
        {
            // Taps land at random moments, also while the last shot is still under way.
            for (var frames = policy.Next(0, 40); frames > 0; frames--) checkedRests += FrameChecked(game, $"{start} seed {seed}, shot {shot}");
            if (shot % 5 == 2)
            {
                // The sound switch, so that some cues are raised while sound is off.
                game.Scene.Input.Press(Key.M);
                game.Frame();
            }
            game.Tap(policy.Next(-2, 3));

            // Left alone, the game comes to rest: no part keeps it busy for good (not even a cue raised with sound off).
            var left = 0;
            while (game.Pf.Underway())
            {
                Assert.True(++left < 1000, $"{start} seed {seed}, shot {shot}: still under way after {left} frames\n{game.Describe()}");
                game.Frame();
            }
            Assert.True(game.IsStill() || game.Pf.mGameOver, $"{start} seed {seed}, shot {shot}: at rest, but the board is not still\n{game.Describe()}");
            checkedRests += FrameChecked(game, $"{start} seed {seed}, shot {shot}, at rest");
        }
        for (var i = 0; i < 60; i++) checkedRests += FrameChecked(game, $"{start} seed {seed}, at the end");
        Assert.True(checkedRests > 60, $"{start} seed {seed}: only {checkedRests} frames at rest were checked");
        if (start == Start.LastCellThenGameOver) Assert.True(game.Scene.OptionMoving.mCenter, "the game-over panel came to rest in");
    }

    [Fact]
    public void A_cue_raised_while_sound_is_on_is_played_before_the_game_rests()
    {
        var game = new TestGame();
        game.Settle();
        game.Pf.sound1 = true;
        Assert.True(game.Pf.Underway());
        game.Frame();
        Assert.False(game.Pf.Underway());
        Assert.Equal(1, game.Sounds[0].Plays);
    }

    private static TestGame Begin(Start start, int seed, int? shuffle)
    {
        switch (start)
        {
            case Start.LoadedGameCounting:
                var store = new MemoryStore();
                store.SetInt("StartBlock", 2);
                store.SetInt("Score", 5000);
                store.SetInt("Bonus", 900);
                store.SetInt("Record", 7000);
                store.SetInt("06", 3);
                store.SetInt("16", 1);
                var loaded = new TestGame(seed, shuffle, store);
                Assert.True(loaded.Pf.Underway(), "a loaded score counts up from the start");
                return loaded;
            case Start.LastCellThenGameOver:
                var full = new TestGame(seed, shuffle);
                full.Board(TestGame.OneCellLeft);
                full.SetLauncher(1);
                return full;
            default:
                return new TestGame(seed, shuffle);
        }
    }

    /// <summary>One frame with no input; when nothing was under way before it, it must have changed nothing. 1 if it was checked.</summary>
    private static int FrameChecked(TestGame game, string where)
    {
        if (game.Pf.Underway())
        {
            game.Frame();
            return 0;
        }
        var before = Look(game);
        game.Frame();
        var after = Look(game);
        Assert.True(before == after, $"{where}: a frame with nothing under way changed\n{FirstDifference(before, after)}");
        return 1;
    }

    // A block works out its cell from its position at the top of every step; the copy it keeps is of no use outside it.
    private static readonly string[] Scratch = [nameof(BlockActionsAfter.mX), nameof(BlockActionsAfter.mY)];

    /// <summary>Everything a frame could change: the dumped state, every shown object with its components' fields, the labels, the sounds played.</summary>
    private static string Look(TestGame game)
    {
        var scene = game.Scene;
        var sb = new StringBuilder(Dump.ToJson(scene, []));
        foreach (var o in scene.Objects)
        {
            if (!o.activeInHierarchy) continue;
            sb.Append('\n').Append(o.name).Append(' ').Append(o.position).Append(' ').Append(o.scale);
            foreach (var c in o.Components)
                foreach (var f in c.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
                    if ((f.FieldType.IsPrimitive || f.FieldType == typeof(Vector3) || f.FieldType == typeof(string)) && !Scratch.Contains(f.Name))
                        sb.Append(' ').Append(f.Name).Append('=').Append(f.GetValue(c));
        }
        sb.Append("\nlabels ").Append(scene.ScoreText.label.text).Append(' ').Append(scene.RecordText.label.text)
            .Append(' ').Append(scene.BonusText.label.text).Append(' ').Append(scene.GameOverText.label.text);
        sb.Append("\nsounds ").AppendJoin(' ', game.Sounds.Select(s => s.Plays));
        return sb.ToString();
    }

    private static string FirstDifference(string a, string b)
    {
        var la = a.Split('\n');
        var lb = b.Split('\n');
        for (var i = 0; i < Math.Min(la.Length, lb.Length); i++)
            if (la[i] != lb[i]) return $"before: {la[i]}\nafter:  {lb[i]}";
        return $"{la.Length} lines before, {lb.Length} after";
    }
}
