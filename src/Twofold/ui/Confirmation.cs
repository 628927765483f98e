using System.Globalization;
using System.Numerics;
using Twofold.Platform;

namespace Twofold;

/// <summary>
/// The question before a game in progress is thrown away: "Abandon this game?" with its score, "Abandon" on the left
/// and the safe "Keep playing" on the right, focused. Enter or Space press the focused one, Esc or a click beside
/// the card keeps playing. Restart and the new-game key ask it once a shot has landed; a game with none has
/// nothing to lose, and a game that has ended is never abandoned, only followed by a new one.
/// </summary>
public sealed class Confirmation : GameComponent, ICover
{
    public static readonly Vector2 CardCentre = new(0, 0.5f), CardSize = new(5.8f, 2.7f);
    public static readonly Vector2 ButtonSize = new(2.55f, 0.78f);
    public static readonly Vector3 AbandonCentre = new(-1.4f, -0.05f, 0), KeepCentre = new(1.4f, -0.05f, 0);

    /// <summary>The card is up.</summary>
    public bool open;
    /// <summary>The score of the game the question is about, as it stood when the card opened.</summary>
    public int score;

    public Button AbandonButton { get; internal set; } = null!;
    public Button KeepButton { get; internal set; } = null!;
    /// <summary>The card and its two buttons; shown while the question is up.</summary>
    public SceneObject card = null!;
    public FocusRing focus = null!;

    private Action? openCard;
    // The question asked for the daily game: abandoning starts it instead of a new game.
    private bool forDaily;

    public bool Covering => open;

    /// <summary>The daily game's date when the question is about one; null for any other game.</summary>
    public DateOnly? daily;

    /// <summary>The question, with the score grouped by thousands; it names the daily game, whose try it would end.
    /// Made when the card opens.</summary>
    public string Question { get; private set; } = "";

    public override void Start()
    {
        card = gameObject.GetChild(0);
        card.SetActive(false);
        focus = new FocusRing(AbandonButton, KeepButton);
    }

    /// <summary>
    /// A new game, asked for by Restart or the new-game key: after a game over the next one starts at once; a game
    /// with a landed shot asks first, once the board is still; a game with none restarts at once.
    /// </summary>
    /// <param name="daily">The new game is the day's daily game.</param>
    public void AskNewGame(bool daily = false)
    {
        var pf = Scene.Playfield;
        if (pf.mGameOver)
        {
            if (daily) Scene.Daily.Begin();
            else Scene.CloseOptions.CloseOptionsButton.Press();
            return;
        }
        if (!pf.OneBlock)
        {
            StartNew(daily);
            return;
        }
        forDaily = daily;
        Scene.CardQueue.Open(openCard ??= Open);
    }

    private void Open()
    {
        // Ended while the question waited: there is no game left to abandon.
        if (open || Scene.Playfield.mGameOver) return;
        open = true;
        score = Scene.Playfield.currentScore;
        daily = Scene.Daily.date;
        Question = daily is { } d
            ? string.Create(CultureInfo.InvariantCulture, $"Abandon the daily game {Daily.Format(d)}? {score:N0} points")
            : string.Create(CultureInfo.InvariantCulture, $"Abandon this game? {score:N0} points");
        card.SetActive(true);
        focus.Reset(KeepButton);
    }

    /// <summary>Press handler of "Keep playing".</summary>
    public void KeepPlaying()
    {
        Scene.Log.Log("Keep playing button is pressed");
        Close();
    }

    /// <summary>Press handler of "Abandon": the restart, as Restart itself would make it.</summary>
    public void Abandon()
    {
        Scene.Log.Log("Abandon button is pressed");
        if (!open) return;
        Close();
        // Thrown away, the game still counts as played, marked abandoned.
        Scene.BestScores.CountAbandoned();
        StartNew(forDaily);
    }

    // What a new game asked for starts as: the day's daily game, or an ordinary one.
    private void StartNew(bool daily)
    {
        if (daily) Scene.Daily.Begin();
        else Scene.ButtonsOption.Restart();
    }

    private void Close()
    {
        open = false;
        card.SetActive(false);
    }

    public bool Take(FrameInput input, Camera camera)
    {
        if (!open) return false;
        if (input.KeyPressed(Key.Escape)) KeepPlaying();
        else if (!focus.Take(input) && input.released)
        {
            var at = camera.ScreenToWorld(input.screenPosition);
            if (AbandonButton.Contains(at)) AbandonButton.Press();
            else if (KeepButton.Contains(at) || !Help.Inside(at, CardCentre, CardSize)) KeepPlaying();
        }
        return true;
    }

    public bool Reaches(Button button) => button == AbandonButton || button == KeepButton;
}
