using System.Globalization;
using Twofold.Platform;

namespace Twofold;

/// <summary>
/// What the game-over card adds to the panel: the game's highest block, its shots and the time it was played; "View
/// board" (and V), which puts the card away to show the final board until any key or click brings it back; and "Play
/// these draws again", a new game from the same seed, whose entry in the best scores says it replayed its draws.
/// </summary>
public sealed class GameOverCard : GameComponent, ICover
{
    public Button PlayAgainButton { get; internal set; } = null!;
    public Button ViewBoardButton { get; internal set; } = null!;
    /// <summary>The card is put away and the final board shows.</summary>
    public bool viewBoard;

    public bool Covering => viewBoard;

    private bool CardUp => Scene.Playfield.mGameOver && Scene.PanelArrived;

    /// <summary>"Highest 2K, 143 shots, 12:34", the line under the card's title.</summary>
    public string Summary
    {
        get
        {
            var pf = Scene.Playfield;
            // Every shot draws the launcher that waits next; a game's first launcher is no draw.
            var key = (Scene.BestScores.HighestBlock(), pf.draws.Count, Scene.Recording.Frames / 60);
            if (key != summaryOf || summary == null)
            {
                summaryOf = key;
                var (block, shots, seconds) = key;
                summary = string.Create(CultureInfo.InvariantCulture,
                    $"Highest {(block > 0 ? Names.Face(block) : "none")}, {shots:N0} {(shots == 1 ? "shot" : "shots")}, {Time(seconds)}");
            }
            return summary;
        }
    }

    private (int, int, long) summaryOf;
    private string? summary;

    /// <summary>Seconds as "m:ss", or "h:mm:ss" from an hour.</summary>
    public static string Time(long seconds) => seconds >= 3600
        ? string.Create(CultureInfo.InvariantCulture, $"{seconds / 3600}:{seconds / 60 % 60:00}:{seconds % 60:00}")
        : string.Create(CultureInfo.InvariantCulture, $"{seconds / 60}:{seconds % 60:00}");

    /// <summary>Press handler of "View board", and V on the card.</summary>
    public void ViewBoard()
    {
        Scene.Log.Log("View board button is pressed");
        if (CardUp) viewBoard = true;
    }

    /// <summary>Press handler of "Play these draws again": the game that ended starts over from its seed, as a new game
    /// does, marked as a replayed seed.</summary>
    public void PlayAgain()
    {
        Scene.Log.Log("Play these draws again button is pressed");
        var pf = Scene.Playfield;
        if (!CardUp) return;
        var seed = pf.draws.Seed;
        Scene.NewBlock.NewGame(GameEnd.Finished, seed);
        pf.replayedSeed = true;
        pf.SaveReplayed();
    }

    public override void Update()
    {
        // A new game, however it came, shows no card to bring back.
        if (viewBoard && !Scene.Playfield.mGameOver) viewBoard = false;
    }

    public bool Take(FrameInput input, Camera camera)
    {
        if (!viewBoard)
        {
            if (input.KeyPressed(Key.V) && CardUp && Scene.PanelFocus.Active)
            {
                ViewBoard();
                return true;
            }
            return false;
        }
        // Any key or click brings the card back, and does nothing else.
        if (input.Any) viewBoard = false;
        return true;
    }

    public bool Reaches(Button button) => false;
}
