using Twofold.Platform;

namespace Twofold;

/// <summary>
/// Writes one of the game's own documents whole, telling the first failure once, in its owner's words, and the first
/// success after one; so a full disk is one line, not a line a change.
/// </summary>
public static class DocumentWrite
{
    /// <param name="failed">Whether the last write failed, or the document must not be written over; kept by the owner.</param>
    /// <param name="meanwhile">What holds while it cannot be written, for the line: "the best scores are kept for this run".</param>
    public static void Save(TwofoldScene scene, string name, string text, ref bool failed, string meanwhile)
    {
        var documents = scene.Services.Documents;
        var where = documents.Location(name);
        if (documents.Write(name, text, out var error))
        {
            if (failed) scene.Log.Log($"Saved {where} again");
            failed = false;
            return;
        }
        if (!failed) scene.Log.Warn($"Cannot save {where}: {error}; {meanwhile}");
        failed = true;
    }
}
