using System.Globalization;
using System.Numerics;
using Twofold.Platform;

namespace Twofold;

/// <summary>
/// The daily game: one game a day that every player draws alike, its seed a fixed function of the UTC date. The
/// panel's Daily button and the command line start it, asking first as a new game does; one already under way for
/// today just goes on. The saved game keeps its date, so that one resumed the next day stays that date's game. At
/// its end the game-over card offers its result as one line to copy, in place of Daily.
/// </summary>
public sealed class Daily : GameComponent, ILateStep
{
    public const string DateFormat = "yyyy-MM-dd";

    /// <summary>The date of the daily game on the board; null for any other game.</summary>
    public DateOnly? date;
    /// <summary>What the last Copy result came to: true copied, false refused, null not pressed since the card opened.</summary>
    public bool? copied;

    public Button PlayButton { get; internal set; } = null!;
    public Button CopyButton { get; internal set; } = null!;

    /// <summary>Today's daily game's date: the UTC date, the same for every player at one moment.</summary>
    public DateOnly Today => Scene.Services.Clock.UtcToday;

    /// <summary>The game on the board is today's daily game.</summary>
    public bool IsToday => date == Today;

    /// <summary>The day's seed, from the date alone: the same in every process and on every machine.</summary>
    public static int SeedOf(DateOnly day)
    {
        // SplitMix64's finaliser over the day's number: neighbouring days get unrelated seeds.
        var z = (ulong)day.DayNumber + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (int)(z & int.MaxValue);
    }

    public static string Format(DateOnly day) => day.ToString(DateFormat, CultureInfo.InvariantCulture);

    /// <summary>"Daily 2026-12-24", what the screen says while a daily game is played, with "(practice)" once the
    /// day has its result from an earlier try; null for any other game.</summary>
    public string? Caption
    {
        get
        {
            // Built once per date and kind: the screen asks every frame.
            var practice = Practice;
            if (date != captionDate || practice != captionPractice)
                (captionDate, captionPractice, caption) = (date, practice, date is { } d ? "Daily " + Format(d) + (practice ? " (practice)" : "") : null);
            return caption;
        }
    }

    private DateOnly? captionDate;
    private bool captionPractice;
    private string? caption;

    /// <summary>The day's result: its first daily game that ended; null while none has.</summary>
    public BestScores.DayBest? DayResult => date is { } d ? Scene.BestScores.BestOf(d) : null;

    /// <summary>The daily game on the board is a later try of a day that has its result: it is practice, and counts
    /// for the day no more.</summary>
    public bool Practice => DayResult is { } result && result.Game != Scene.Playfield.gameId;

    /// <summary>The game-over card's line of an ended daily game: "Daily 2026-12-24: your result 12,345" for the try
    /// that counts, "Practice: the day's result is 12,345" for a later one; null for any other game.</summary>
    public string? DayBestLine
    {
        get
        {
            if (date is not { } d || DayResult is not { } best) return null;
            var practice = Practice;
            if (bestLineOf != best || bestLinePractice != practice)
                (bestLineOf, bestLinePractice, bestLine) = (best, practice, practice
                    ? string.Create(CultureInfo.InvariantCulture, $"Practice: the day's result is {best.Score:N0}")
                    : string.Create(CultureInfo.InvariantCulture, $"Daily {Format(d)}: your result {best.Score:N0}"));
            return bestLine;
        }
    }

    /// <summary>The game on the board is its day's result.</summary>
    public bool HoldsDayBest => DayResult is { } best && best.Game == Scene.Playfield.gameId;

    private BestScores.DayBest? bestLineOf;
    private bool bestLinePractice;
    private string? bestLine;

    /// <summary>The one-line result of a daily game: "Twofold daily 2026-12-24: 12,345 points, best block 2K".</summary>
    public static string ResultLine(DateOnly day, int score, int block) =>
        string.Create(CultureInfo.InvariantCulture, $"Twofold daily {Format(day)}: {score:N0} points, best block {Names.Face(block)}");

    /// <summary>Its part of the saved game: the date of a daily game. Read before the board's part, which may enter an
    /// ended game in the best scores under this date.</summary>
    public void Load(ISettingsStore store)
    {
        if (!store.HasKey(SaveKeys.Daily)) return;
        if (!store.HasKey(SaveKeys.StartBlock))
        {
            // A daily game left before its first shot is saved as no game at all, and the board starts a new,
            // ordinary one: the key must not make that one pass for the daily game once it is saved.
            Playfield.Forget(store, SaveKeys.Daily);
            return;
        }
        if (store.GetString(SaveKeys.Daily) is { } text
            && DateOnly.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
        {
            date = day;
            return;
        }
        Scene.Log.Warn($"Stored \"{SaveKeys.Daily}\" is not a date written as {DateFormat}; the game goes on as an ordinary one");
    }

    /// <summary>Press handler of the panel's Daily button.</summary>
    public void PlayDaily()
    {
        Scene.Log.Log("Daily button is pressed");
        Play();
    }

    /// <summary>
    /// Today's daily game: the one under way goes on (the panel closes, as Resume would); otherwise it starts, with the
    /// question first when a shot has landed in the game it would throw away.
    /// </summary>
    public void Play()
    {
        var pf = Scene.Playfield;
        if (IsToday && !pf.mGameOver)
        {
            if (pf.mSettingsSelected) Scene.CloseOptions.CloseOption();
            return;
        }
        Scene.Confirmation.AskNewGame(daily: true);
    }

    /// <summary>Starts today's daily game, keeping the record and the sound setting as a new game does.</summary>
    public void Begin()
    {
        var day = Today;
        Scene.NewBlock.NewGame(Scene.Playfield.mGameOver ? GameEnd.Finished : GameEnd.Abandoned, SeedOf(day));
        date = day;
        Scene.Playfield.SaveDaily(Format(day));
        Scene.Log.Log("Daily game " + Format(day) + " starts");
    }

    /// <summary>The day's result line, once a daily game has ended: the try that counts, also on a practice game's card;
    /// null while no daily game has ended.</summary>
    public string? Result => date is { } d && Scene.Playfield.mGameOver
        ? DayResult is { } result ? ResultLine(d, result.Score, result.Block) : ResultLine(d, Scene.Playfield.currentScore, Scene.BestScores.HighestBlock())
        : null;

    /// <summary>Press handler of Copy result: the line goes on the clipboard, and the button says whether it did.</summary>
    public void CopyResult()
    {
        Scene.Log.Log("Copy result button is pressed");
        if (Result is not { } line) return;
        copying = Scene.Services.Clipboard.SetText(line);
        Copied();
    }

    // Copy result's text on its way to the clipboard.
    private Job<bool>? copying;

    // The button says what Copy result came to once the clipboard answered.
    private void Copied()
    {
        if (copying is not { Done: true } job) return;
        copying = null;
        copied = job.Result;
        if (copied == false) Scene.Log.Warn("Copy result: the clipboard did not take the text; the button can be tried again");
    }

    // A late step, after the panel's: it shows Copy result on a daily game's game-over card and Daily elsewhere.
    public void LateStep()
    {
        Copied();
        var pf = Scene.Playfield;
        var ended = date != null && pf.mGameOver;
        if (PlayButton.Owner.activeSelf == ended) PlayButton.Owner.SetActive(!ended);
        if (CopyButton.Owner.activeSelf != ended) CopyButton.Owner.SetActive(ended);
        if (!ended) copied = null;
        // Daily shares its row with Open code in settings, and with View board on the game-over card.
        var half = Scene.OpenCode.OpenCodeButton.Owner.activeSelf || Scene.GameOverCard.ViewBoardButton.Owner.activeSelf;
        var size = half ? PanelPart.HalfButton : SceneBuilder.PanelButton;
        if (PlayButton.size == size && CopyButton.size == size) return;
        foreach (var b in (ReadOnlySpan<Button>)[PlayButton, CopyButton])
        {
            b.size = size;
            b.Owner.position = b.Owner.Parent!.position - new Vector3(half ? PanelPart.HalfOffset : 0, 0, 0);
        }
    }
}
