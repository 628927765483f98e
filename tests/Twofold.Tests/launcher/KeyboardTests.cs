/*
 * Sends key presses to a TestGame and reads the result off the board: a new game's launcher
 * carries a 1, so a 1 in row 6, the bottom row, marks the column that was shot. The aiming tests
 * repeat their checks for every order in TestGame.Orders, so that a pass does not hang on one
 * shuffle. The others take a single game through states that must refuse a shot, and through the
 * display switch.
 */
using Twofold.Platform;

namespace Twofold.Tests.Game;

/// <summary>Keyboard play: aiming with 1 to 5 and the arrows, shooting with Enter or Space.</summary>
public class KeyboardTests
{
    /// <summary>
    /// The aim starts at column 2, so Enter alone shoots there. Digits 1 to 5 stand for columns 0
    /// to 4, and the arrows stop at the edges: 4, Right, Right goes 3, 4, 4.
    /// </summary>
    public static TheoryData<Key[], int> Aims => new()
    {
        { [Key.Enter], 2 },
        { [Key.Digit1, Key.Space], 0 },
        { [Key.Digit5, Key.Enter], 4 },
        { [Key.Digit3, Key.Left, Key.Left, Key.Enter], 0 },
        { [Key.Digit1, Key.Left, Key.Enter], 0 },
        { [Key.Digit4, Key.Right, Key.Right, Key.Space], 4 },
    };

    [Theory]
    [MemberData(nameof(Aims))]
    public void Keys_aim_and_shoot_the_aimed_column(Key[] keys, int column)
    {
        foreach (var shuffle in TestGame.Orders)
        {
            var game = new TestGame(shuffle: shuffle);
            foreach (var k in keys) game.Press(k);
            game.Settle();
            Assert.True(game.At(column, 6) == 1, $"shuffle {shuffle}: keys {string.Join(",", keys)}\n{game.Describe()}");
            Assert.Equal(column, game.Scene.Aim.column);
        }
    }

    [Fact]
    public void Aiming_and_shooting_in_one_frame_shoots_where_aimed_in_any_order()
    {
        foreach (var shuffle in TestGame.Orders)
        {
            var game = new TestGame(shuffle: shuffle);
            game.Press(Key.Digit4, Key.Enter);
            game.Settle();
            Assert.True(game.At(3, 6) == 1, $"shuffle {shuffle}");
        }
    }

    [Fact]
    public void A_keyboard_shot_holds_to_every_rule_of_a_tap()
    {
        var game = new TestGame();
        game.Press(Key.Enter);
        // The press has already run the frame that starts the drop, so the next one arrives with
        // the block in flight.
        Assert.True(game.Scene.Launchers.movingBlock);
        // A second shot while the block drops is refused, as a second tap would be.
        game.Press(Key.Digit1, Key.Enter);
        game.Settle();
        Assert.Equal(0, game.At(0, 6));

        game.Pf.mSettingsSelected = true;
        game.Press(Key.Enter);
        game.Frames(5);
        Assert.Equal(0, game.At(0, 6));
        Assert.False(game.Scene.Launchers.movingBlock);

        game.Pf.mSettingsSelected = false;
        game.Scene.NewBlock.show = game.Scene.NewBlock.open = true;
        game.Press(Key.Space);
        Assert.False(game.Scene.Launchers.movingBlock);
    }

    [Fact]
    public void F11_asks_the_display_to_fill_the_screen_and_to_stop()
    {
        var game = new TestGame();
        game.Press(Key.F11);
        Assert.True(game.Scene.Display.fullscreen);
        game.Press(Key.F11);
        Assert.False(game.Scene.Display.fullscreen);
    }
}
