using System.Globalization;
using Twofold.Platform;

namespace Twofold;

// Each entry's replay, in a document of its own named after its game: kept when the game enters the table, read at
// start, removed when its entry falls off. An entry without one (a missing, damaged or oversized document, or a game
// from before replays were kept) simply has none.
public sealed partial class BestScores
{
    /// <summary>The replays of the entries, by game: only entries whose document read back as their game's whole replay.</summary>
    private readonly Dictionary<string, string> replays = new(StringComparer.Ordinal);
    // Writing a replay failed: told once, until one is written again.
    private bool replaySaveFailed;

    /// <summary>Each row's Watch and Copy code buttons, best first.</summary>
    public readonly Button[] WatchButtons = new Button[Size], CopyButtons = new Button[Size];

    /// <summary>The document of game <paramref name="game"/>'s replay; null for anything that is not a game's
    /// identity, which never becomes part of a name.</summary>
    public static string? ReplayName(string? game) => game != null && Playfield.IsGameId(game) ? "replay-" + game + ".replay" : null;

    /// <summary>Every replay document's name matches this: one character for each of the identity's 16.</summary>
    public const string ReplayPattern = "replay-????????????????.replay";

    /// <summary>Row <paramref name="i"/>'s replay; null when the row is empty or its game has none.</summary>
    public string? ReplayOf(int i) => i >= 0 && i < entries.Count && entries[i].Game is { } g && replays.TryGetValue(g, out var r) ? r : null;

    /// <summary>Whether the entry of game <paramref name="game"/> has its replay kept.</summary>
    public bool HasReplay(string game) => replays.ContainsKey(game);

    /// <summary>
    /// Keeps the whole replay of game <paramref name="game"/>, which has just been entered, beside its entry. A game
    /// that entered nothing keeps none, and a replay too large for a document is not kept (said once).
    /// </summary>
    public void KeepReplay(string game, string replay)
    {
        if (!Holds(game) || ReplayName(game) is not { } name) return;
        var documents = Scene.Services.Documents;
        var where = documents.Location(name);
        if (System.Text.Encoding.UTF8.GetByteCount(replay) > IDocumentStore.MaxBytes)
        {
            Scene.Log.Warn(FormattableString.Invariant($"Cannot save {where}: the replay is larger than {IDocumentStore.MaxBytes} bytes; its entry has no replay"));
            return;
        }
        if (documents.Write(name, replay, out var error))
        {
            replays[game] = replay;
            if (replaySaveFailed) Scene.Log.Log($"Saved {where} again");
            replaySaveFailed = false;
            return;
        }
        if (!replaySaveFailed) Scene.Log.Warn($"Cannot save {where}: {error}; its entry has no replay");
        replaySaveFailed = true;
    }

    /// <summary>Removes the replays of the games in <paramref name="before"/> that the table no longer holds.</summary>
    private void DropReplays(IEnumerable<string> before)
    {
        var documents = Scene.Services.Documents;
        foreach (var game in before)
        {
            if (Holds(game) || ReplayName(game) is not { } name) continue;
            replays.Remove(game);
            if (!documents.Delete(name, out var error))
                Scene.Log.Warn($"Cannot remove {documents.Location(name)}: {error}; it stays, and no entry shows it");
        }
    }

    /// <summary>The games the table holds now.</summary>
    private List<string> Games()
    {
        var games = new List<string>(entries.Count);
        foreach (var e in entries)
            if (e.Game != null) games.Add(e.Game);
        return games;
    }

    /// <summary>Reads every entry's replay. One that is not its game's whole replay is kept aside, with one line.</summary>
    private void LoadReplays()
    {
        replays.Clear();
        var documents = Scene.Services.Documents;
        foreach (var e in entries)
        {
            if (ReplayName(e.Game) is not { } name) continue;
            var text = documents.Read(name, out var damage);
            if (text != null)
            {
                var replay = ReplayText.Read(text, out var error);
                if (replay is { Claim: { } claim } && replay.Game == e.Game && claim.Score == e.Score)
                {
                    replays[e.Game!] = text;
                    continue;
                }
                // A replay that ends on another score than its entry's is another game's, or edited.
                damage = error ?? (replay?.Claim is { } other && replay.Game == e.Game
                    ? FormattableString.Invariant($"it ends with {other.Score} points, its entry has {e.Score}")
                    : "it is not the whole replay of its entry's game");
            }
            if (damage == null) continue;
            var where = documents.Location(name);
            if (documents.SetAside(name, out var aside) is { } kept)
                Scene.Log.Warn($"Cannot load {where}: {damage}; kept it as {kept} and its entry has no replay");
            else
                Scene.Log.Warn($"Cannot load {where}: {damage}; cannot move it aside either ({aside}), so its entry has no replay");
        }
    }

    /// <summary>Press handler of row <paramref name="i"/>'s Watch: asks for its replay to be shown.</summary>
    public void WatchReplay(int i)
    {
        if (ReplayOf(i) is not { } replay) return;
        Scene.Log.Log("Watch button of best score " + (i + 1).ToString(CultureInfo.InvariantCulture) + " is pressed");
        Scene.Watch.Ask(replay);
    }

    /// <summary>Press handler of row <paramref name="i"/>'s Copy code: its replay's code onto the clipboard, and
    /// "Code copied" only once the clipboard holds it (see <see cref="CodeTransfer"/>).</summary>
    public void CopyCode(int i)
    {
        if (ReplayOf(i) is { } replay) Scene.CodeTransfer.Copy(i, replay);
    }

    public const string CodeCopied = "Code copied", NotCopied = "The code could not be copied";
}
