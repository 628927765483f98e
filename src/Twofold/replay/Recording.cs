using System.Numerics;
using System.Text;
using Twofold.Platform;

namespace Twofold;

/// <summary>
/// The replay of the game in progress: the state it started from, then every input that reached the game, as
/// script lines (wait, tap, key, click), so that a replay is also a script. It only watches: recording changes
/// nothing in how the game plays.
/// </summary>
public sealed class Recording
{
    /// <summary>A game is a few thousand inputs; one past this many stops being recorded rather than grow without end.</summary>
    public const int MaxInputs = 20_000;
    /// <summary>The replay of the last game that ended, beside the best scores.</summary>
    public const string DocumentName = "last-game.replay";

    // Room for a long game up front: a frame that records an input allocates nothing.
    private readonly StringBuilder text = new(16 * 1024);
    // Frames played since the last recorded line, not yet written as a wait.
    private int idle;
    // A click made by name for the frame about to be played: that frame is not idle.
    private bool clicked;

    /// <summary>Inputs recorded in this game.</summary>
    public int Inputs { get; private set; }
    /// <summary>The game went past <see cref="MaxInputs"/>; what is recorded no longer replays it.</summary>
    public bool Full { get; private set; }
    /// <summary>Frames played in this game.</summary>
    public long Frames { get; private set; }

    /// <summary>
    /// Starts the replay of the game <paramref name="game"/>, which begins in the state <paramref name="start"/> holds. Where the frames' steps run
    /// shuffled, <paramref name="order"/> is the seed they are shuffled from from now on. The keys aim at
    /// <paramref name="aim"/>, which a replay's game learns only when it is not the centre it starts with.
    /// </summary>
    public void Begin(ISettingsStore start, string game, bool helpOpen, int? order, int aim)
    {
        text.Clear();
        idle = 0;
        Inputs = 0;
        Full = false;
        Frames = 0;
        Ended = null;
        Kept = null;
        text.Append(ReplayText.Header).Append('\n');
        text.Append(ReplayText.StartLine(start)).Append('\n');
        // The identity its best-scores entry carries.
        text.Append(ReplayText.GameLine(game)).Append('\n');
        if (helpOpen) text.Append(ReplayText.HelpLine).Append('\n');
        Order(order);
        if (aim != Aim.Centre) text.Append(ReplayText.AimLine(aim)).Append('\n');
    }

    /// <summary>From the next frame on the frames' steps are shuffled from <paramref name="seed"/>: the replay does the same there.</summary>
    private void Order(int? seed)
    {
        if (seed is not int n) return;
        Flush();
        text.Append(ReplayText.OrderLine(n)).Append('\n');
    }

    // Writes the frames played since the last line as a wait.
    private void Flush()
    {
        if (idle <= 0) return;
        ScriptLine.AppendWait(text, idle);
        text.Append('\n');
        idle = 0;
    }

    /// <summary>Goes on with a replay saved with the game, the keys now aiming at <paramref name="aim"/>; false, leaving
    /// nothing, when it is not one this version reads.</summary>
    public bool Resume(string saved, int? order, int aim)
    {
        if (ReplayText.Read(saved, out var error) is not { } replay || replay.Claim != null)
            return false;
        text.Clear().Append(saved);
        if (saved.Length > 0 && saved[^1] != '\n') text.Append('\n');
        idle = 0;
        clicked = false;
        Ended = null;
        Kept = null;
        Inputs = replay.Inputs;
        Full = replay.CutShort;
        Frames = replay.Frames;
        Order(order);
        // The game that goes on aims afresh, where its replay may have moved the aim: it is told where the aim stands.
        if (aim != Aim.Centre || MovesAim(replay))
        {
            Flush();
            text.Append(ReplayText.AimLine(aim)).Append('\n');
        }
        return true;
    }

    private static bool MovesAim(Replay replay)
    {
        foreach (var (_, line) in replay.Commands)
            if (ReplayText.AimOf(line) != null
                || ScriptLine.Starts(line, ScriptLine.KeyWord) && KeyNames.ByName.TryGetValue(ScriptLine.Rest(line, ScriptLine.KeyWord), out var key)
                    && Aim.Moves(key))
                return true;
        return false;
    }

    // Where the text and the counts stood before this frame's input was seen, for Withdraw.
    private int seenLength, seenIdle, seenInputs;
    private bool seenClicked, seenFull;

    /// <summary>One frame's input, as it reaches the game (past the outside services' cards).</summary>
    public void See(FrameInput input, Camera camera)
    {
        Frames++;
        var any = clicked;
        (seenLength, seenIdle, seenInputs, seenClicked, seenFull) = (text.Length, idle, Inputs, clicked, Full);
        clicked = false;
        if (input.released)
        {
            var at = camera.ScreenToWorld(input.screenPosition);
            if (Room())
            {
                ScriptLine.AppendTap(text, ScriptLine.Ticks(at.X), ScriptLine.Ticks(at.Y));
                text.Append('\n');
            }
            any = true;
        }
        // Most frames press no key, or only the release above.
        if (input.Any)
            foreach (var (name, key) in KeyNames.Recorded)
                if (input.KeyPressed(key))
                {
                    if (Room()) text.Append(ScriptLine.KeyWord).Append(' ').Append(name).Append('\n');
                    any = true;
                }
        if (!any) idle++;
    }

    /// <summary>
    /// This frame's input, seen already, never reached the game: an outside service's card (an ad, the rating dialog)
    /// opened and took it. A replay has no such card, so the frame is recorded as one without input.
    /// </summary>
    public void Withdraw()
    {
        if (Full != seenFull) return;
        text.Length = seenLength;
        Inputs = seenInputs;
        idle = seenIdle + (seenClicked ? 0 : 1);
    }

    /// <summary>Frames in which the host let the game rest, nothing being under way: they count as frames without input.</summary>
    public void Rested(long frames)
    {
        if (frames <= 0) return;
        Frames += frames;
        idle = (int)Math.Min(int.MaxValue, idle + frames);
    }

    /// <summary>Rewarded views paid in this frame, after its input: a replay pays them before its next frame.</summary>
    public void Reward(int rewards)
    {
        if (rewards <= 0 || Full) return;
        Flush();
        text.Append(ReplayText.RewardLine(rewards)).Append('\n');
    }

    /// <summary>A button pressed by its handler's name rather than by the pointer, in the frame about to be played.</summary>
    public void Click(string handler)
    {
        if (Room()) text.Append(ScriptLine.ClickWord).Append(' ').Append(handler).Append('\n');
        clicked = true;
    }

    /// <summary>Whether one more input fits; if so, the frames before it are written as their wait.</summary>
    private bool Room()
    {
        if (Full) return false;
        if (++Inputs > MaxInputs)
        {
            Full = true;
            text.Append(ReplayText.CutShortLine).Append('\n');
            return false;
        }
        // Every command but a wait is a frame of its own: the frames before this one are the wait.
        Flush();
        return true;
    }

    /// <summary>The replay as far as it goes: its start, its inputs, and the frames played since the last one.</summary>
    public string Text()
    {
        if (idle <= 0) return text.ToString();
        return text + ScriptLine.Wait(idle) + "\n";
    }

    /// <summary>What the game came to when it ended; null while it goes on.</summary>
    public ReplayClaim? Ended { get; private set; }

    /// <summary>The whole replay of the game that ended; null while it goes on.</summary>
    public string? Kept { get; private set; }

    /// <summary>Ends the replay at the game's end, and returns it whole, with what the game was and what it came to.</summary>
    public string End(ReplayClaim claim, ReplayAbout? about = null)
    {
        Ended = claim;
        return Kept = Text() + (about != null ? ReplayText.AboutLine(about) + "\n" : "") + ReplayText.EndLine(claim) + "\n";
    }
}
