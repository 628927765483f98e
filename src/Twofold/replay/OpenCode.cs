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

    public const string Empty = "The clipboard is empty", TooLong = "The clipboard holds far more than a code",
        NotACode = "The clipboard holds no replay code", Damaged = "This code is damaged",
        Newer = "This code is from a newer version of Twofold";

    /// <summary>Press handler of the panel's Open code button.</summary>
    public void OpenCodeAction()
    {
        Scene.Log.Log("Open code button is pressed");
        Open();
    }

    /// <summary>Reads the clipboard: a good code asks for its replay, anything else says why not.</summary>
    public void Open()
    {
        var replay = Read(Scene.Services.Clipboard.GetText(), out var shown, out var why);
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
    /// and the log's reason in <paramref name="why"/>, for anything else.</summary>
    public static string? Read(string? text, out string? shown, out string? why)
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
        if (ReplayCode.Decode(text, out var error) is not { } replay)
        {
            why = "the clipboard's text is not a code this version opens: " + error;
            shown = !text.TrimStart().StartsWith("twofold", StringComparison.OrdinalIgnoreCase) ? NotACode
                : error!.Contains("newer", StringComparison.Ordinal) ? Newer : Damaged;
            return null;
        }
        if (ReplayText.Read(replay, out error) == null)
        {
            why = "the code holds no replay this version plays: " + error;
            shown = error!.Contains("newer", StringComparison.Ordinal) ? Newer : Damaged;
            return null;
        }
        return replay;
    }
}
