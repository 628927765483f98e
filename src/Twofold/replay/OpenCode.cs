using Twofold.Platform;

namespace Twofold;

/// <summary>
/// Open code, on the options panel, and Ctrl+V: reads a replay's code from the clipboard and asks for it to be
/// watched. What the clipboard holds only ever becomes a replay to watch: it never reaches the player's game.
/// Anything else gets a one-line reason in the game's notice, and one line in the log.
/// </summary>
public sealed class OpenCode : GameComponent
{
    public Button OpenCodeButton = null!;

    public const string Empty = "The clipboard holds no text", TooLong = "The clipboard holds far more than a code",
        NotACode = "The clipboard holds no replay code", Damaged = "This code is damaged",
        Newer = "This code is from a newer version of Twofold",
        OtherVersion = "This code is from another version of Twofold", TooSlow = "This code takes too long to read",
        NoAnswer = "The clipboard does not answer";

    /// <summary>Press handler of the panel's Open code button.</summary>
    public void OpenCodeAction()
    {
        Scene.Log.Log("Open code button is pressed");
        Open();
    }

    /// <summary>Reads the clipboard (see <see cref="CodeTransfer"/>): a good code asks for its replay, anything else says why not.</summary>
    public void Open()
    {
        // A game being replayed opens nothing: its clipboard is not the one its player had.
        if (Scene.Watch.Refused) return;
        Scene.CodeTransfer.Open();
    }

    /// <summary>What the clipboard's text came to, once read and unpacked.</summary>
    internal void Opened(Reading reading)
    {
        if (reading.Replay is not { } replay)
        {
            Scene.Log.Log($"Open code: {reading.Why}; nothing to watch");
            Scene.Notice.Show(reading.Shown!);
            return;
        }
        Scene.Log.Log("Open code: the clipboard holds a replay's code; asking to watch it");
        Scene.Watch.Ask(replay);
    }

    /// <summary>A clipboard's text read as a code: the replay it holds, or the notice's words and the log's reason.</summary>
    public sealed record Reading(string? Replay, string? Shown, string? Why);

    /// <summary>A code is unpacked within this time or not at all: the longest game's takes well under a second.</summary>
    public static readonly TimeSpan ReadFor = TimeSpan.FromSeconds(10);

    /// <summary>The replay a clipboard's text holds as a code; anything else with the notice's words and the log's
    /// reason. <paramref name="playAlong"/> reads codes packed beside their game; without it only those packed alone
    /// read. At most <paramref name="within"/> (<see cref="ReadFor"/> unless given); an <see cref="OperationCanceledException"/>
    /// once <paramref name="quit"/> is cancelled.</summary>
    public static Reading Read(string? text, ReplayPlayAlongFactory? playAlong, CancellationToken quit = default, TimeSpan? within = null)
    {
        if (string.IsNullOrWhiteSpace(text)) return new(null, Empty, "the clipboard holds no text");
        if (text.Length > ReplayCode.MaxLength)
            return new(null, TooLong, FormattableString.Invariant($"the clipboard holds more than {ReplayCode.MaxLength:N0} characters, far more than any replay's code"));
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(quit);
        var time = within ?? ReadFor;
        limit.CancelAfter(time);
        string? replay;
        string? error;
        ReplayRefusal refusal;
        try
        {
            replay = ReplayCode.Decode(text, out error, out refusal, playAlong, limit.Token);
        }
        catch (OperationCanceledException) when (!quit.IsCancellationRequested)
        {
            return new(null, TooSlow, FormattableString.Invariant($"the clipboard's code takes more than {time.TotalSeconds:0.#} seconds to read, far longer than any replay's"));
        }
        if (replay == null || ReplayText.Read(replay, out error, out refusal) == null)
        {
            var shown = refusal switch
            {
                ReplayRefusal.NotACode => NotACode,
                ReplayRefusal.Newer => Newer,
                ReplayRefusal.OtherVersion => OtherVersion,
                _ => Damaged,
            };
            return new(null, shown, "the clipboard's text is not a code this version opens: " + error);
        }
        return new(replay, null, null);
    }
}
