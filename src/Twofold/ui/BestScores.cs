using System.Numerics;
using Twofold.Platform;

namespace Twofold;

/// <summary>
/// The ten best games, each with its score, its highest block and its date, kept in a document of their own that
/// new games never wipe. A game is entered when it ends: at its game over, and when the final block's popup is
/// confirmed. The table shows from the options panel and from the game-over card, where the entry of the game
/// just ended is marked; while it is up it takes every click and key, as the help does. A row whose game's replay
/// is kept has Watch and Copy code; Tab, Shift+Tab and the arrows move the focus over them and Close.
/// </summary>
public sealed partial class BestScores : GameComponent, ICover
{
    public const string DocumentName = "best-scores.json";
    /// <summary>How many games the table keeps.</summary>
    public const int Size = 10;

    /// <summary>The table's card, over the panel's; its close button lies below the panel's buttons, so that a
    /// second click of a double click lands on nothing of the panel, nor on the boosters beneath.</summary>
    public static readonly Vector2 CardCentre = new(0, 0.12f), CardSize = new(6.6f, 9.96f);
    public static readonly Vector3 CloseCentre = new(0, CardCentre.Y - CardSize.Y / 2 + 0.62f, 0);
    public static readonly Vector2 CloseSize = new(3.2f, 0.7f);
    /// <summary>The rows: the first one's centre, under the card's title and captions, the step down to the next, and
    /// the row buttons at their right end. A row holds two lines (the score over its date), so that in a small window
    /// every text has room for a readable size and the buttons for their whole words.</summary>
    public const float RowPitch = 0.68f;
    public static readonly float FirstRowY = CardCentre.Y + CardSize.Y / 2 - 1.92f;
    public static readonly Vector2 WatchCentre = new(0.95f, 0), CopyCentre = new(2.3f, 0);
    public static readonly Vector2 WatchSize = new(1.0f, 0.5f), CopySize = new(1.5f, 0.5f);
    /// <summary>Where row <paramref name="i"/>'s button whose centre in a row is <paramref name="at"/> sits.</summary>
    public static Vector3 RowButton(int i, Vector2 at) => new(at.X, FirstRowY - i * RowPitch, 0);

    /// <summary>One finished game; <paramref name="Game"/> is its identity, null in a table from before identities.
    /// <paramref name="Replayed"/>: it played the draws of an earlier game again.</summary>
    public readonly record struct Entry(int Score, int Block, DateOnly Date, string? Game = null, bool Replayed = false);

    /// <summary>Best first; among equal scores the earlier game first.</summary>
    public readonly List<Entry> entries = new(Size + 1);
    /// <summary>The index of the last finished game's entry; -1 when it made none.</summary>
    public int latest = -1;
    /// <summary>The table is up.</summary>
    public bool open;

    public Button ShowButton = null!, CloseButton = null!;
    /// <summary>The table's card and its close button; shown while the table is up.</summary>
    public SceneObject card = null!;

    // The document could neither be read nor moved aside, or could not be written: told once.
    private bool saveFailed;

    public bool Covering => open;

    /// <summary>The keyboard's focus on the table: each row's Watch and Copy code, then Close.</summary>
    public FocusRing focus = null!;

    public override void Start()
    {
        card = gameObject.GetChild(0);
        card.SetActive(false);
        var order = new List<Button>(2 * Size + 1);
        for (var i = 0; i < Size; i++)
        {
            order.Add(WatchButtons[i]);
            order.Add(CopyButtons[i]);
        }
        order.Add(CloseButton);
        focus = new FocusRing([.. order]);
        Load();
    }

    public override void Update()
    {
        // A new game started by other means than the panel (a test, a script's direct call) leaves no table behind.
        var pf = Scene.Playfield;
        if (open && overPanel && !pf.mSettingsSelected && !pf.mGameOver) Close();
    }

    // The table opened over the panel, and goes with it.
    private bool overPanel;
    private Action? openCard;

    /// <summary>
    /// Press handler of the panel's "Best scores" button, and of B during play: the table opens in its turn, once no
    /// popup is up and the board is still (<see cref="CardQueue"/>); from the panel only once the panel has arrived.
    /// </summary>
    public void ShowBestScores()
    {
        Scene.Log.Log("Best scores button is pressed");
        var pf = Scene.Playfield;
        if (open || (pf.mSettingsSelected || pf.mGameOver) && !Scene.OptionMoving.mCenter) return;
        Scene.CardQueue.Open(openCard ??= Open);
    }

    private void Open()
    {
        if (open) return;
        var pf = Scene.Playfield;
        open = true;
        overPanel = pf.mSettingsSelected || pf.mGameOver;
        card.SetActive(true);
        focus.Reset(CloseButton);
    }

    /// <summary>Press handler of the table's close button.</summary>
    public void CloseBestScores() => Close();

    public void Close()
    {
        open = false;
        card.SetActive(false);
    }

    public bool Take(FrameInput input, Camera camera)
    {
        if (!open) return false;
        if (input.KeyPressed(Key.Escape) || input.KeyPressed(Key.B)) Close();
        else if (!focus.Take(input) && input.released)
        {
            var at = camera.ScreenToWorld(input.screenPosition);
            if (CloseButton.Contains(at) || !Help.Inside(at, CardCentre, CardSize)) Close();
            else
                for (var i = 0; i < Size; i++)
                {
                    if (WatchButtons[i].Contains(at)) WatchButtons[i].Press();
                    if (CopyButtons[i].Contains(at)) CopyButtons[i].Press();
                }
        }
        return true;
    }

    public bool Reaches(Button button) => button == CloseButton || Array.IndexOf(WatchButtons, button) >= 0 || Array.IndexOf(CopyButtons, button) >= 0;

    /// <summary>Whether the table holds the entry of the game <paramref name="game"/>.</summary>
    public bool Holds(string game) => IndexOf(game) >= 0;

    private int IndexOf(string game)
    {
        for (var i = 0; i < entries.Count; i++)
            if (entries[i].Game == game) return i;
        return -1;
    }

    /// <summary>
    /// Enters the game that has just ended, <paramref name="game"/>, with today's date, below the games of an equal
    /// score; a game that ranks below the tenth enters nothing. A game entered before has its entry replaced, so
    /// that it never counts twice. A daily game also enters its day's best, and enters the ten best as any game does:
    /// it is a whole game by the same rules. The document is written when the table, its mark or the days changed.
    /// </summary>
    public void Enter(string game)
    {
        var score = Scene.Playfield.currentScore;
        var counted = CountGame(game, gaveUp: false);
        var dayChanged = Scene.Daily.date is { } day && EnterDay(day, game, score, HighestBlock()) || counted;
        var games = Games();
        var before = IndexOf(game);
        if (before >= 0) entries.RemoveAt(before);
        var rank = entries.Count;
        for (var i = 0; i < entries.Count; i++)
            if (score > entries[i].Score)
            {
                rank = i;
                break;
            }
        if (rank >= Size)
        {
            if (latest == -1 && before < 0)
            {
                if (dayChanged) Save();
                return;
            }
            latest = -1;
        }
        else
        {
            entries.Insert(rank, new Entry(score, HighestBlock(), Scene.Services.Clock.Today, game, Scene.Playfield.replayedSeed));
            if (entries.Count > Size) entries.RemoveAt(Size);
            latest = rank;
        }
        Save();
        DropReplays(games);
    }

    /// <summary>The highest block the game made: the highest milestone reached, or the highest on the board.</summary>
    public int HighestBlock()
    {
        var best = Scene.Playfield.HighestBlock();
        var reached = Scene.NewBlock.num;
        for (var k = reached.Length - 1; k >= 0; k--)
            if (reached[k]) return Math.Max(best, k + 9);
        return best;
    }
}
