using Twofold.Platform;

namespace Twofold;

// The saved game is read here and nowhere else, once, in this order: each part takes its own keys.
public sealed partial class Playfield
{
    private void LoadGame(ISettingsStore store)
    {
        // The launcher first, while the board is still empty: a game saved with none begins with the number 1.
        Scene.PoolFall.Load(store);
        // The range and the milestones, which the board's part asks when the final block's popup waited.
        NewBlock.Load(store);
        Scene.ScoreText.Load(store);
        Scene.RecordText.Load(store);
        Scene.BonusText.Load(store);
        Scene.Sound.Load(store);
        // Before the board's part, which may enter an ended daily game in the best scores under its date; it may
        // also forget the key of a daily game left before its first shot.
        Scene.Daily.Load(store);
        LoadBoard(store);
    }
}
