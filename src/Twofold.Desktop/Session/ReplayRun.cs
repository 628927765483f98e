using System.Globalization;
using Twofold.Platform;

namespace Twofold.Desktop.Session;

/// <summary>
/// Plays a replay in a game of its own: a store in memory loaded with the state the game started from, and
/// documents in memory, so that a replay never writes the saved game or the best scores.
/// </summary>
public static class ReplayRun
{
    /// <summary>What the replayed game came to, beside what the replay claims.</summary>
    public sealed record Verdict(ReplayClaim Played, ReplayClaim? Claimed)
    {
        public bool Matches => Claimed == null || Played == Claimed;

        /// <summary>What it came to and how that stands beside the claim, as key=value words; a block by its face
        /// value (512, 2K), as the window shows it, or "none".</summary>
        public string Words()
        {
            var p = Played;
            var line = string.Create(CultureInfo.InvariantCulture, $"score={p.Score} highest_block={Face(p.Highest)}");
            return Claimed is not { } c
                ? line + " claimed=none"
                : line + string.Create(CultureInfo.InvariantCulture,
                    $" claimed_score={c.Score} claimed_highest_block={Face(c.Highest)} board={(c.Board == p.Board ? "same" : "different")} matches={(Matches ? "yes" : "no")}");
        }

        /// <summary>A block number's face value, "none" for no block.</summary>
        public static string Face(int number) => number <= 0 ? "none" : Names.Face(number);
    }

    /// <summary>Reads a replay file; a file that cannot be read, or is not a replay, throws a <see cref="ShownException"/> that says why.</summary>
    public static Replay Read(string path)
    {
        var bytes = Storage.SmallFile.ReadBytes(path, out var damage, ReplayText.MaxLength);
        if (bytes == null) throw new ShownException($"cannot read the replay {Shown.Path(path)}: {damage ?? "there is no such file"}");
        return Parse(bytes, "the replay " + Shown.Path(path), " in " + Shown.Path(path));
    }

    /// <summary>Reads a replay handed over by the game (its text, or its code); one that is not a replay throws a
    /// <see cref="ShownException"/> that says why.</summary>
    public static Replay Parse(string text) =>
        // A huge paste is refused before it is copied: no replay, nor its code, comes near this.
        text.Length > ReplayText.MaxLength
            ? throw new ShownException($"cannot play the replay: it is longer than {ReplayText.MaxLength} characters, far more than any replay")
            : Parse(System.Text.Encoding.UTF8.GetBytes(text), "the replay", "");

    private static Replay Parse(byte[] bytes, string what, string where)
    {
        string text;
        try
        {
            text = new System.Text.UTF8Encoding(false, true).GetString(bytes);
        }
        catch (System.Text.DecoderFallbackException)
        {
            throw new ShownException($"cannot play {what}: it is not UTF-8 text");
        }
        if (text.StartsWith('\uFEFF')) text = text[1..];
        // A file may hold a replay's code instead of its text.
        if (text.TrimStart().StartsWith("twofold", StringComparison.Ordinal))
            text = ReplayCode.Decode(text, out var codeError, ReplayPlayAlong.Factory) ?? throw new ShownException($"cannot play the replay code{where}: {codeError}");
        return ReplayText.Read(text, out var error) ?? throw new ShownException($"cannot play {what}: {error}");
    }

    /// <summary>A game set up at the replay's start, not yet played.</summary>
    public static GameSession Begin(Replay replay)
    {
        var store = new MemoryStore();
        foreach (var (key, value) in replay.Start.Entries) store.SetInt(key, (int)value);
        store.SetInt(SaveKeys.Sound, 0);
        // Its clipboard is one of its own, and what it asks to watch goes nowhere: a click on Open code or Watch
        // in the recording must not reach the clipboard or the screen of whoever watches it.
        var session = GameSession.Create(new(null, replay.Seed) { KeepLog = false, Store = store, PlayAlong = null });
        session.Scene.Watch.Refused = true;
        if (replay.HelpOpen) session.Scene.Help.Open();
        return session;
    }

    private const string ReplaySource = "replay";

    /// <summary>The replay's commands; a line that is not one a recording writes is a <see cref="FormatException"/> naming it.</summary>
    public static IEnumerable<ScriptCommand> Commands(Replay replay)
    {
        foreach (var (line, text) in replay.Commands)
        {
            ScriptCommand? command;
            try
            {
                command = ScriptCommand.ParseReplay(text);
            }
            catch (FormatException e)
            {
                throw new FormatException($"replay line {line}: {e.Message}");
            }
            // A replay comes from anyone: it plays, and never writes a file.
            if (command is ScriptCommand.Dump) throw new FormatException($"replay line {line}: a replay holds only wait, tap, key and click lines");
            if (command != null) yield return command with { Line = line, Source = ReplaySource };
        }
    }

    /// <summary>Plays the whole replay at once and says what it came to: where the game ended, or else where the inputs ran out.</summary>
    public static Verdict Play(Replay replay) => Play(replay, CancellationToken.None)!;

    /// <summary>The frames a replay may play, at rest skipped: as many as a code may play along, well past the
    /// longest game, short of a file made to run for hours.</summary>
    public const long MaxFrames = 5_000_000;

    /// <summary>The same, unless <paramref name="quit"/> is asked for first (checked between frames): then null. A
    /// wait's stretch in which nothing is under way changes nothing, and is passed over at once, as a window rests
    /// through it; a replay that would play more than <see cref="MaxFrames"/> frames throws a <see cref="ShownException"/>.</summary>
    public static Verdict? Play(Replay replay, CancellationToken quit)
    {
        using var session = Begin(replay);
        var recording = session.Scene.Recording;
        long played = 0;
        foreach (var command in Commands(replay))
        {
            // Nothing after the recorded game's end changes what it came to.
            if (recording.Ended != null) break;
            if (command is not ScriptCommand.Wait wait)
            {
                session.Run(command);
                played++;
            }
            else
                for (long left = wait.Frames; left > 0 && recording.Ended == null && !quit.IsCancellationRequested;)
                {
                    left -= Rest(session.Scene, left);
                    if (left == 0) break;
                    session.Frame();
                    left--;
                    if (++played > MaxFrames)
                        throw new ShownException(FormattableString.Invariant($"cannot play the replay: it plays more than {MaxFrames} frames, far more than any game"));
                }
            if (quit.IsCancellationRequested) return null;
        }
        return VerdictOf(session, replay);
    }

    // Frames of a wait that pass with nothing under way: they change nothing but the outside services' own timers,
    // which are told, up to the next change one has due. How many passed.
    private static long Rest(TwofoldScene scene, long frames)
    {
        if (scene.Underway()) return 0;
        var due = scene.Services.NextChangeDue();
        if (float.IsFinite(due)) frames = Math.Min(frames, Math.Max(0, (long)Math.Floor(due / GameSession.HeadlessFrame)));
        if (frames <= 0) return 0;
        IdleTime.Passed(scene, frames, GameSession.HeadlessFrame);
        scene.Recording.Rested(frames);
        return frames;
    }

    /// <summary>What <paramref name="session"/>, which played <paramref name="replay"/>, came to: where the game ended,
    /// or else where it stands.</summary>
    public static Verdict VerdictOf(GameSession session, Replay replay) =>
        new(session.Scene.Recording.Ended ?? ReplayText.ClaimOf(session.Scene.Playfield), replay.Claim);

    /// <summary>A replay the game asked to watch, played at once: one line that says what it came to, or why it cannot be played.</summary>
    public static string Answer(string text, CancellationToken quit)
    {
        try
        {
            return Play(Parse(text), quit) is { } verdict ? "watched a replay: " + verdict.Words() : "stopped watching a replay: the game is quitting";
        }
        catch (Exception e) when (e is ShownException or FormatException)
        {
            return "cannot watch the replay: " + e.Message;
        }
    }
}
