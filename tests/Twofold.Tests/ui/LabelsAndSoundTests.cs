/*
 * Checks what the player reads and hears: the grouped number text, the score, bonus, record and
 * game-over labels, and the sound cues. Most tests set a value on a headless game, raise the
 * matching flag (scoreGo, bonusGo, on, or one of the sound flags) and then run frames, because the
 * labels and sounds react to a raised flag only when a frame runs. Tests of stored values open a
 * second game on the first one's store, since the saved settings, record and score are read at
 * start.
 */
namespace Twofold.Tests.Game;

public class LabelsAndSoundTests
{
    /// <summary>
    /// The cases sit on both sides of the first separator (999 and 1000), and include a negative,
    /// whose sign must not count as a digit, and the largest int.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(950, "950")]
    [InlineData(999, "999")]
    [InlineData(1000, "1,000")]
    [InlineData(1234567, "1,234,567")]
    [InlineData(-1234, "-1,234")]
    [InlineData(int.MaxValue, "2,147,483,647")]
    public void Numbers_are_grouped_by_three(int value, string text)
    {
        Assert.Equal(text, NumberText.Format(value));
        Assert.Equal(text, NumberText.Format(value, bonus: true));
    }

    /// <summary>The values the score label shows, frame by frame, after a raise of its trigger.</summary>
    private static List<string> Count(TestGame game, int frames)
    {
        var shown = new List<string>();
        for (var i = 0; i < frames; i++)
        {
            game.Frame();
            var text = game.Scene.ScoreText.label.text;
            // Only a change of text is recorded, so a value held for several frames appears once
            // and a jump straight to the target gives a one-entry list.
            if (shown.Count == 0 || shown[^1] != text) shown.Add(text);
        }
        return shown;
    }

    [Fact]
    public void The_score_counts_up_by_a_fifth_of_the_gap_every_second_frame()
    {
        var game = new TestGame();
        // The gap is 23, and a fifth of it in whole numbers is 4. The step stays 4 for the whole
        // count, giving 104 to 120; the last 3 are then covered at once to land on 123. A step
        // worked out afresh each time would go from 104 to 107.
        game.Scene.ScoreText.score = 100;
        game.Pf.currentScore = 123;
        game.Scene.ScoreText.scoreGo = true;
        var frames = new List<string>();
        for (var i = 0; i < 14; i++)
        {
            game.Frame();
            frames.Add(game.Scene.ScoreText.label.text);
        }
        Assert.Equal(["104", "108", "112", "116", "120", "123"], frames.Where(t => t != "100").Distinct());
        // One new value every second frame.
        Assert.Equal(2, frames.Count(t => t == "108"));
    }

    /// <summary>
    /// A fifth of a gap of 4 is 0 in whole numbers, so counting by it would never arrive. The label
    /// has to jump instead and drop its go flag, also when the gap is negative or zero.
    /// </summary>
    [Theory]
    [InlineData(100, 104)]
    [InlineData(100, 96)]
    [InlineData(100, 100)]
    public void A_gap_of_four_or_less_jumps_in_the_same_frame(int from, int to)
    {
        var game = new TestGame();
        var label = game.Scene.ScoreText;
        label.score = from;
        game.Pf.currentScore = to;
        label.scoreGo = true;
        game.Frame();
        Assert.Equal(to.ToString(), label.label.text);
        Assert.False(label.go);
    }

    [Fact]
    public void The_score_never_counts_down()
    {
        var game = new TestGame();
        game.Scene.ScoreText.score = 5000;
        game.Pf.currentScore = 1000;
        game.Scene.ScoreText.scoreGo = true;
        // One entry means the first frame already showed the lower score; any step between 5,000
        // and 1,000 would have added another.
        Assert.Equal(["1,000"], Count(game, 6));
    }

    /// <summary>
    /// A fifth of the signed gap is the step: from 300 to 200 it is -20, from 300 to 350 it is 10.
    /// The starting 300 is what a new game holds. Five steps of two frames fit in the 14 frames run
    /// below.
    /// </summary>
    [Theory]
    [InlineData(300, 200, "280", "260")]
    [InlineData(300, 350, "310", "320")]
    public void The_bonus_counts_both_ways(int from, int to, string first, string second)
    {
        var game = new TestGame();
        var bonus = game.Scene.BonusText;
        game.Frame();
        Assert.Equal(from.ToString(), bonus.label.text);
        bonus.bonusScore = to;
        bonus.bonusGo = true;
        var shown = new List<string>();
        for (var i = 0; i < 14; i++)
        {
            game.Frame();
            if (bonus.label.text != from.ToString() && (shown.Count == 0 || shown[^1] != bonus.label.text)) shown.Add(bonus.label.text);
        }
        Assert.Equal(first, shown[0]);
        Assert.Equal(second, shown[1]);
        Assert.Equal(to.ToString(), shown[^1]);
    }

    [Fact]
    public void The_record_label_stays_hidden_until_a_record_exists()
    {
        var game = new TestGame();
        Assert.False(game.Scene.RecordText.gameObject.activeSelf);
        game.Store.SetInt(SaveKeys.Record, 1234567);
        var reopened = new TestGame(store: game.Store);
        Assert.True(reopened.Scene.RecordText.gameObject.activeSelf);
        Assert.Equal("1,234,567", reopened.Scene.RecordText.label.text);
        // The lower number shows that raising the flag makes the label take what the store holds,
        // without keeping the larger value it showed before.
        reopened.Store.SetInt(SaveKeys.Record, 2000);
        reopened.Scene.RecordText.on = true;
        reopened.Frame();
        Assert.Equal("2,000", reopened.Scene.RecordText.label.text);
    }

    [Fact]
    public void The_game_over_label_shows_the_live_score_while_the_score_label_counts()
    {
        var game = new TestGame();
        game.Scene.OptionMoving.Show(OptionMoving.GameOverMode);
        game.Pf.currentScore = 5000;
        game.Scene.ScoreText.scoreGo = true;
        game.Frame();
        Assert.Equal("5,000", game.Scene.GameOverText.label.text);
        // A first step towards 5000 covers only a part of the gap, so the two labels must differ
        // after this one frame.
        Assert.NotEqual("5,000", game.Scene.ScoreText.label.text);
    }

    [Fact]
    public void A_saved_score_shows_at_once_at_start()
    {
        var game = new TestGame();
        game.Put(0, 6, 3);
        game.SetLauncher(2);
        game.Pf.currentScore = 4321;
        game.Scene.BonusText.bonusScore = 250;
        game.Pf.SaveGame();
        var reopened = new TestGame(store: game.Store);
        reopened.Frame();
        // A count up from 0 would show 864 first, a fifth of 4321, so the full number after a
        // single frame proves there was none.
        Assert.Equal("4,321", reopened.Scene.ScoreText.label.text);
        Assert.Equal("250", reopened.Scene.BonusText.label.text);
    }

    [Fact]
    public void Each_raise_of_a_cue_plays_once()
    {
        var game = new TestGame();
        var pf = game.Pf;
        pf.sound1 = true;
        // Raising a flag that is already up adds nothing: the two raises before the frame give one
        // play, and the second frame gives no more.
        pf.sound1 = true;
        pf.sound3 = true;
        game.Frame();
        game.Frame();
        Assert.Equal([1, 0, 1, 0, 0], game.Sounds.Values.Select(s => s.Plays));
        pf.sound1 = pf.sound2 = pf.sound4 = true;
        game.Frame();
        // The play counts add up over the whole test, so the first sound stands at 2 while the
        // third keeps its 1 from before.
        Assert.Equal([2, 1, 1, 1, 0], game.Sounds.Values.Select(s => s.Plays));
    }

    [Fact]
    public void Cues_raised_while_sound_is_off_are_held_and_never_replayed()
    {
        var game = new TestGame();
        var pf = game.Pf;
        game.Scene.Sound.sound = false;
        pf.sound2 = true;
        game.Frames(3);
        // The flag must still be up here, or the silence after switching the sound on would prove
        // nothing about held cues.
        Assert.True(pf.sound2);
        Assert.All(game.Sounds.Values, s => Assert.Equal(0, s.Plays));
        game.Scene.Sound.SoundAction();
        game.Frames(3);
        Assert.All(game.Sounds.Values, s => Assert.Equal(0, s.Plays));
        Assert.Equal(1, game.Store.GetInt(SaveKeys.Sound));
    }

    [Fact]
    public void A_stored_sound_setting_is_read_at_start()
    {
        var game = new TestGame();
        game.Store.SetInt(SaveKeys.Sound, 0);
        Assert.False(new TestGame(store: game.Store).Scene.Sound.sound);
        // With nothing stored the sound starts on, so the off state above can only come from the
        // stored 0.
        Assert.True(new TestGame().Scene.Sound.sound);
    }
}
