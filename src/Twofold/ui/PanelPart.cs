using System.Numerics;

namespace Twofold;

/// <summary>
/// The options panel's children, in order: the index of each, the name the scene gives it, where it sits on the
/// panel and which of the panel's modes shows it. The scene, the panel and the window's drawing all read this table.
/// </summary>
public static class PanelPart
{
    public const int Card = 0, Close = 1, Restart = 2, GetBonus = 3, RateApp = 4, Sound = 5,
        GameOverTitle = 6, GameOverScore = 7, GameOverBest = 8, GameOverHint = 9, Daily = 10, OpenCode = 11,
        Statistics = 12, Preferences = 13, PlayAgain = 14, ViewBoard = 15;

    /// <summary>One child: its name, its place relative to the panel, and whether the settings or the game-over mode shows it.</summary>
    public readonly record struct Part(string Name, Vector3 Position, bool InSettings, bool InGameOver);

    /// <summary>Every child, at its index.</summary>
    public static readonly Part[] All =
    [
        // The card reaches down below the daily row; its top stays clear of the score above it.
        new("panel-card", new(0, CardDrop, 0), true, true),
        new("panel-close", new(0, -3.95f, 0), true, true),
        new("restart", new(0, 1.8f, 0), true, false),
        new("get-bonus", new(0, 0.87f, 0), true, false),
        new("rate-app", new(-HalfOffset, -0.06f, 0), true, false),
        new("sound", new(0, -0.99f, 0), true, false),
        new("gameover-title", new(0, 2.8f, 0), false, true),
        new("gameover-score", new(0, 1.25f, 0), false, true),
        new("gameover-best", new(0, -0.1f, 0), false, true),
        new("gameover-hint", new(0, -1.05f, 0), false, true),
        // The daily game's row: Daily, or on a daily game's game-over card Copy result (see Daily). In settings
        // Daily takes the row's left half and Open code its right half.
        new("daily", new(0, RowY, 0), true, true),
        new("open-code", new(HalfOffset, RowY, 0), true, false),
        // Statistics beside Best scores, Preferences beside Rate app; on the game-over card "Play these draws again"
        // where the hint was, and "View board" beside Daily (or Copy result).
        new("statistics", new(HalfOffset, BestRowY, 0), true, true),
        new("preferences", new(HalfOffset, -0.06f, 0), true, false),
        new("play-again", new(0, -1.12f, 0), false, true),
        new("view-board", new(HalfOffset, RowY, 0), false, true),
    ];

    /// <summary>The row of Best scores and Statistics.</summary>
    public const float BestRowY = -1.92f;

    /// <summary>How far the card's centre lies below the panel's, since the card grew downwards for the daily row.</summary>
    public const float CardDrop = -0.425f;

    private const float RowY = -2.92f, HalfGap = 0.12f;

    /// <summary>A button on half of a row, and how far from the row's middle its centre lies.</summary>
    public static readonly Vector2 HalfButton = new((SceneBuilder.PanelButtonWidth - HalfGap) / 2, SceneBuilder.PanelButton.Y);
    public const float HalfOffset = (SceneBuilder.PanelButtonWidth + HalfGap) / 4;
}
