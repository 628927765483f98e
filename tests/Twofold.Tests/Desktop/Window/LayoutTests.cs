/*
 * Each test here takes a point as the window draws it, turns it back into the game's own
 * coordinates through Layout, and checks which button or card it falls on. The scene's objects
 * keep their tall-window positions; Layout's moves give where a wide window draws them, and ToGame
 * and ToGameScreen undo those moves for a click. The camera's size has to be set before a frame is
 * run, because the layout checks start from the landscape state seen after that frame. Expected
 * values come from the layout's own sizes and centres, so a change to those moves the probes too.
 */
using System.Numerics;
using Twofold.Desktop.Window;
using Twofold.Platform;

namespace Twofold.Tests.Window;

/// <summary>A wide window draws the icons and boosters beside the board: a click where each is drawn reaches it, and a
/// click where a tall window has it reaches nothing; the board is where it always is.</summary>
public class LayoutTests
{
    /// <summary>
    /// Sets the window size first and then runs one frame, after which the scene must report
    /// landscape. That assertion guards the callers: in a tall layout nothing is moved, and their
    /// checks on drawn places would have no meaning.
    /// </summary>
    private static TestGame Wide(int width = 1280, int height = 720)
    {
        var game = new TestGame();
        game.Scene.Camera.screenSize = new Vector2(width, height);
        game.Frame();
        Assert.True(game.Scene.ScreenWidth.landscape);
        return game;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1050, 1000)]
    [InlineData(3840, 1080)]
    public void A_click_on_a_button_drawn_beside_the_board_reaches_that_button_and_its_old_place_reaches_none(int width, int height)
    {
        var game = Wide(width, height);
        var scene = game.Scene;
        foreach (var (button, move) in Layout.MovedButtons(scene))
        {
            // The button's owner stays at its tall-window place even in a wide window, so this is
            // the old place, and only applying the move gives the drawn one.
            var home = new Vector2(button.Owner.position.X, button.Owner.position.Y);
            // The drawn button's centre and a point near its corner, through the window's pixels as a click comes.
            foreach (var offset in new[] { Vector2.Zero, button.size * 0.45f })
            {
                // An offset of 0.45 of the size stays just inside the corner, as the edge is at
                // 0.5: on a button 2 units wide it is 0.9 from the centre, 0.1 short of the side.
                var drawn = move.Apply(home + offset);
                var screen = scene.Camera.WorldToScreen(new Vector3(drawn, 0));
                // ToGameScreen must come before ScreenToWorld: it swaps the clicked pixel for the
                // one where the game has the button, and the camera then turns that pixel into the
                // world point that ButtonAt tests.
                var reached = scene.ButtonAt(scene.Camera.ScreenToWorld(Layout.ToGameScreen(scene, screen)));
                Assert.True(reached == button, $"{width}x{height}: a click on {button.HandlerName} drawn at {drawn} reaches {reached?.HandlerName ?? "nothing"}");
            }
            // The home point is sent through the same conversion without the move, so it is a
            // click on a part of the window the button has left.
            var there = scene.Camera.WorldToScreen(new Vector3(home, 0));
            var old = scene.ButtonAt(scene.Camera.ScreenToWorld(Layout.ToGameScreen(scene, there)));
            Assert.True(old == null, $"{width}x{height}: a click where a tall window has {button.HandlerName} reaches {old?.HandlerName}");
        }
        // Opposite corner cells and the middle one must come back exactly equal, with no
        // tolerance, so any shift or scaling of the board fails here.
        foreach (var cell in new[] { new Vector2(-2, 3), new Vector2(2, -3), new Vector2(0, 0) })
            Assert.Equal(cell, Layout.ToGame(scene, cell));
    }

    [Fact]
    public void In_a_tall_window_every_point_is_where_it_is()
    {
        var game = new TestGame();
        game.Scene.Camera.screenSize = new Vector2(540, 960);
        game.Frame();
        foreach (var p in new[] { new Vector2(4.6f, 2.35f), new Vector2(-2.1f, -5.1f), new Vector2(0, 0) })
            Assert.Equal(p, Layout.ToGame(game.Scene, p));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1050, 1000)]
    public void A_click_on_the_help_in_two_columns_reaches_its_close_button_and_one_beside_it_is_beside_it(int width, int height)
    {
        var game = Wide(width, height);
        var scene = game.Scene;
        var help = Layout.HelpFor(scene.Camera);
        // The orthographic size is half the view's height, and the aspect widens it to half the
        // width: at 1280x720 the half width is about 1.78 times the half height.
        var half = new Vector2(scene.Camera.orthographicSize * scene.Camera.aspect, scene.Camera.orthographicSize);
        Assert.True(help.CardSize.X / 2 <= half.X && help.CardSize.Y / 2 <= half.Y, $"{width}x{height}: the help {help.CardSize} leaves the view ±{half}");
        scene.Help.OpenHelp();
        game.Frame();
        Assert.True(scene.Help.open);
        var close = scene.Help.CloseHelpButton;
        // The close button has its own move within the drawn help, so its scene position goes
        // through that move first and then back through ToGame, and must land inside the button
        // again.
        var drawn = help.Close.Apply(new Vector2(close.Owner.position.X, close.Owner.position.Y));
        Assert.True(close.Contains(new Vector3(Layout.ToGame(scene, drawn), 0)), $"the close button drawn at {drawn} is not reached");
        // On the card but not its button, the help stays; just beside the card, it closes.
        var onCard = new Vector3(Layout.ToGame(scene, new Vector2(help.CardSize.X / 2 - 0.1f, 0)), 0);
        Assert.True(Help.Inside(onCard, Help.CardCentre, Help.CardSize) && !close.Contains(onCard), $"a click on the drawn card lands at {onCard}");
        // The drawn card is centred on the origin, so half its width plus 0.05 lies just past its
        // right edge. It has to map to a point outside the game's own, differently shaped card.
        var beside = Layout.ToGame(scene, new Vector2(help.CardSize.X / 2 + 0.05f, 0));
        Assert.False(Help.Inside(new Vector3(beside, 0), Help.CardCentre, Help.CardSize), $"a click beside the drawn help lands at {beside}, inside it");
    }

    [Theory]
    [InlineData(640, 480)]
    [InlineData(1280, 720)]
    [InlineData(1050, 1000)]
    public void A_click_on_a_row_button_of_the_wider_best_scores_reaches_it_and_one_elsewhere_on_the_card_reaches_no_button(int width, int height)
    {
        // Ten rows, each with its replay, so that every row shows its Watch and Copy code.
        var documents = new MemoryDocuments();
        // Game ids are 16 hex digits padded with zeros, so the first is 00000000000abc00. The same
        // id links a table entry to the name of its replay document.
        var games = Enumerable.Range(0, BestScores.Size).Select(i => $"{0xabc00 + i:x16}").ToArray();
        // Scores fall by one a row, from 9000, so the entries are already in ranking order and row
        // i belongs to games[i].
        documents.Write(BestScores.DocumentName, "{\"entries\": [" + string.Join(", ", games.Select((g, i) =>
            $"{{\"score\": {9000 - i}, \"block\": 12, \"date\": \"2026-05-28\", \"game\": \"{g}\"}}")) + "], \"latest\": -1}", out _);
        for (var i = 0; i < games.Length; i++)
            documents.Write(BestScores.ReplayName(games[i])!,
                $"# twofold replay 1\n# start Seed=5 StartBlock=2\n# game {games[i]}\nwait 3\n# end score {9000 - i} highest 12 board 0\n", out _);
        using var game = new TestGame(documents: documents);
        game.Scene.Camera.screenSize = new Vector2(width, height);
        game.Frame();
        Assert.True(game.Scene.ScreenWidth.landscape);
        var scene = game.Scene;
        var table = scene.BestScores;
        table.ShowBestScores();
        game.Until(() => table.open, "the table opening");
        Button[] rowButtons = [.. table.WatchButtons, .. table.CopyButtons];
        // Maps a drawn point back to the game and returns the table button there, or null for
        // none. It also fails if the point is off the card, and SingleOrDefault throws if two
        // buttons contain the point, so every call checks for overlap as well.
        Button? At(Vector2 drawn)
        {
            var screen = scene.Camera.WorldToScreen(new Vector3(drawn, 0));
            var at = scene.Camera.ScreenToWorld(Layout.ToGameScreen(scene, screen));
            Assert.True(Help.Inside(at, BestScores.CardCentre, BestScores.CardSize), $"{width}x{height}: a click on the drawn card at {drawn} lands beside it, at {at}");
            return rowButtons.Concat([table.CloseButton]).SingleOrDefault(b => b.Contains(at));
        }
        foreach (var button in rowButtons)
        {
            Assert.True(button.interactable, $"{button.HandlerName} has no replay");
            var home = new Vector2(button.Owner.position.X, button.Owner.position.Y);
            foreach (var offset in new[] { Vector2.Zero, button.size * 0.45f, -button.size * 0.45f })
            {
                // Row buttons move with the right part of the card, by BestScoresRight, while the
                // close button and the card itself use BestScoresCard. Mixing the two would test
                // places where nothing is drawn.
                var reached = At(Layout.BestScoresRight.Apply(home + offset));
                Assert.True(reached == button, $"{width}x{height}: a click on {button.HandlerName} reaches {reached?.HandlerName ?? "nothing"}");
            }
        }
        foreach (var watch in table.WatchButtons)
        {
            // The game's Watch reaches further left than the one drawn: there the wider card shows the gap after the block.
            var left = new Vector2(watch.Owner.position.X - watch.size.X * 0.45f, watch.Owner.position.Y);
            var under = At(Layout.BestScoresCard.Apply(left));
            Assert.True(under == null, $"{width}x{height}: a click left of the drawn {watch.HandlerName} reaches {under?.HandlerName}");
        }
        var close = new Vector2(table.CloseButton.Owner.position.X, table.CloseButton.Owner.position.Y);
        Assert.Equal(table.CloseButton, At(Layout.BestScoresCard.Apply(close)));
        // The strips the wider card adds at either side are on the card, on no button.
        var edge = (BestScores.CardSize.X + Layout.BestScoresWider) / 2 - 0.1f;
        foreach (var x in new[] { -edge, edge })
            Assert.Null(At(Layout.BestScoresCard.Apply(BestScores.CardCentre + new Vector2(x, 0))));
        // A click in a row's Watch, as the window gives it, watches that row's game; one beside the card closes the table.
        var drawnWatch = Layout.BestScoresRight.Apply(new Vector2(table.WatchButtons[3].Owner.position.X, table.WatchButtons[3].Owner.position.Y));
        var tap = Layout.ToGame(scene, drawnWatch);
        // Tap takes the game's coordinates, so the drawn point is mapped back first. Index 3 is
        // the fourth row, which the log counts from one as best score 4.
        game.Tap(tap.X, tap.Y);
        Assert.Contains(game.LogLines, l => l.Contains("Watch button of best score 4 is pressed", StringComparison.Ordinal));
        // The edge value is 0.1 inside the card, so adding 0.2 puts this point 0.1 outside it.
        var beside = Layout.ToGame(scene, Layout.BestScoresCard.Apply(BestScores.CardCentre + new Vector2(edge + 0.2f, 0)));
        Assert.False(Help.Inside(new Vector3(beside, 0), BestScores.CardCentre, BestScores.CardSize), $"a click beside the drawn table lands at {beside}");
    }
}
