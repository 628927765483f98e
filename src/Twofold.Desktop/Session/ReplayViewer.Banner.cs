using System.Globalization;

namespace Twofold.Desktop.Session;

// The texts shown over the replay: the banner while it plays, and the verdict and the "Replay over" card at its end.
internal sealed partial class ReplayViewer
{
    /// <summary>The banner over the game: that it is a replay, its speed, paused or not and the keys; at the end, the verdict.</summary>
    public (string Title, string Keys) Banner()
    {
        if (Verdict is { } v)
        {
            var played = v.Played;
            var title = string.Create(CultureInfo.InvariantCulture, $"REPLAY OVER: score {played.Score:N0}, highest block {ReplayRun.Verdict.Face(played.Highest)}");
            var claim = v.Claimed is not { } c ? "the file claims no result"
                : v.Matches ? "as the file claims"
                : string.Create(CultureInfo.InvariantCulture, $"NOT as the file claims: score {c.Score:N0}, highest block {ReplayRun.Verdict.Face(c.Highest)}{(c.Board == played.Board ? "" : ", another board")}");
            var about = replay.About is { } a ? a.Words() + "   " : "";
            return (title, about + claim + "   Esc, any key or a click: leave");
        }
        var state = Paused ? "PAUSED" : "playing";
        var percent = Length == 0 ? 100 : Played * 100 / Length;
        return (string.Create(CultureInfo.InvariantCulture, $"REPLAY  {Speed}x  {state}  {percent}%"), KeysLine);
    }

    private string[]? overCard;

    /// <summary>The "Replay over" card's lines once the replay is over: what the game was, what it came to, and whether
    /// that is what the file claims; null while it plays.</summary>
    public IReadOnlyList<string>? OverCard()
    {
        if (Verdict is not { } v) return overCard = null;
        if (overCard != null) return overCard;
        var lines = new List<string> { "Replay over" };
        if (replay.About is { } a)
        {
            lines.Add(a.Daily is { } d ? "The daily game " + Daily.Format(d) : a.Replayed ? "A game of replayed draws" : "An ordinary game");
            lines.Add("Ended " + Daily.Format(a.Ended) + (a.Rank > 0 ? string.Create(CultureInfo.InvariantCulture, $", #{a.Rank} in the best scores") : ", not in the best scores"));
        }
        var p = v.Played;
        lines.Add(string.Create(CultureInfo.InvariantCulture, $"Score {p.Score:N0}, highest block {ReplayRun.Verdict.Face(p.Highest)}"));
        lines.Add(v.Claimed == null ? "The file claims no result" : v.Matches ? "As the file claims" : "NOT as the file claims");
        return overCard = [.. lines];
    }
}
