using System.Numerics;

namespace Twofold;

/// <summary>
/// The options panel's eleven children, in order: the index of each, the name the scene gives it, where it sits on the
/// panel and which of the panel's modes shows it. The scene, the panel and the window's drawing all read this table.
/// </summary>
public static class PanelPart
{
    public const int Card = 0, Close = 1, Restart = 2, GetBonus = 3, RateApp = 4, Sound = 5,
        GameOverTitle = 6, GameOverScore = 7, GameOverBest = 8, GameOverHint = 9, OpenCode = 10;

    /// <summary>One child: its name, its place relative to the panel, and whether the settings or the game-over mode shows it.</summary>
    public readonly record struct Part(string Name, Vector3 Position, bool InSettings, bool InGameOver);

    /// <summary>Every child, at its index.</summary>
    public static readonly Part[] All =
    [
        new("panel-card", new(0, 0, 0), true, true),
        new("panel-close", new(0, -3.1f, 0), true, true),
        new("restart", new(0, 2.73f, 0), true, false),
        new("get-bonus", new(0, 1.8f, 0), true, false),
        new("rate-app", new(0, 0.87f, 0), true, false),
        new("sound", new(0, -0.06f, 0), true, false),
        new("gameover-title", new(0, 2.8f, 0), false, true),
        new("gameover-score", new(0, 1.25f, 0), false, true),
        new("gameover-best", new(0, -0.1f, 0), false, true),
        new("gameover-hint", new(0, -1.05f, 0), false, true),
        new("open-code", new(0, -0.99f, 0), true, false),
    ];
}
