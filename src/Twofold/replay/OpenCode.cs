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
        OtherVersion = "This code is from another version of Twofold";

    /// <summary>Press handler of the panel's Open code button.</summary>
    public void OpenCodeAction()
    {
        Scene.Log.Log("Open code button is pressed");
        Open();
    }

    /// <summary>Reads the clipboard: a good code asks for its replay, anything else says why not.</summary>
    public void Open()
    {
        // A game being replayed opens nothing: its clipboard is not the one its player had.
        if (Scene.Watch.Refused) return;
        var replay = Read(Scene.Services.Clipboard.GetText(), Scene.Services.PlayAlong, out var shown, out var why);
        if (replay == null)
        {
            Scene.Log.Log($"Open code: {why}; nothing to watch");
            Scene.Notice.Show(shown!);
            return;
        }
        Scene.Log.Log("Open code: the clipboard holds a replay's code; asking to watch it");
        Scene.Watch.Ask(replay);
    }

    /// <summary>The replay a clipboard's text holds as a code; null, with the notice's words in <paramref name="shown"/>
    /// and the log's reason in <paramref name="why"/>, for anything else.
    /// <paramref name="playAlong"/> reads codes packed beside their game; without it only those packed alone read.</summary>
    public static string? Read(string? text, ReplayPlayAlongFactory? playAlong, out string? shown, out string? why)
    {
        shown = why = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            why = "the clipboard holds no text";
            shown = Empty;
            return null;
        }
        if (text.Length > ReplayCode.MaxLength)
        {
            why = $"the clipboard holds {text.Length} characters, far more than any replay's code";
            shown = TooLong;
            return null;
        }
        if (ReplayCode.Decode(text, out var error, out var refusal, playAlong) is not { } replay
            || ReplayText.Read(replay, out error, out refusal) == null)
        {
            why = "the clipboard's text is not a code this version opens: " + error;
            shown = refusal switch
            {
                ReplayRefusal.NotACode => NotACode,
                ReplayRefusal.Newer => Newer,
                ReplayRefusal.OtherVersion => OtherVersion,
                _ => Damaged,
            };
            return null;
        }
        return replay;
    }
}
