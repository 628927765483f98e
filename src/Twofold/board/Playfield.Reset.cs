namespace Twofold;

// A new game's own state, and its identity.
public sealed partial class Playfield
{
    /// <summary>An identity for a new game that no game in the best scores carries.</summary>
    private string NewGameId()
    {
        var ids = Scene.Services.Ids;
        var best = Scene.BestScores;
        string id;
        do id = ids.Next();
        while (best.Holds(id));
        return id;
    }

    /// <summary>Returns the game state to a new game, drawing from <paramref name="seed"/> when one is given (the daily
    /// game). Scene objects are the callers' business.</summary>
    public void ResetAll(int? seed = null)
    {
        startBlock = null;
        Array.Clear(grid);
        Array.Clear(magnet);
        Array.Clear(fall);
        Array.Clear(nextBlock);
        Array.Clear(fallRow);
        fallStop = false;
        blockStop = false;
        currentScore = 0;
        replayedSeed = false;
        Scene.ScoreText.score = 0;
        Scene.BonusText.bonusScore = BonusText.NewGameBonus;
        mSettingsSelected = mGameOver = false;
        sc = 1;
        more = false;
        mFallsDone = true;
        OneBlock = TwoBlocks = false;
        DoForAll = true;
        timer = 0;
        position1 = position2 = position3 = NonePosition;
        ResetBoosters();
        gameId = NewGameId();
        // Each new game has a seed of its own, drawn from the session's source.
        draws.Begin(seed ?? Scene.Random.Range(0, int.MaxValue));
    }
}
