using System.Numerics;

namespace Twofold.Desktop.Window;

/// <summary>
/// Where the top bar's texts go, in world units. Each text is fitted into its slot (no taller than
/// <see cref="Slot.Size"/>, no wider than <see cref="Slot.MaxWidth"/>), so however long the number, it stays
/// in its box; and since the camera always shows the whole designed view, the boxes never meet at any window size.
/// </summary>
internal static class TopBar
{
    public readonly record struct Slot(Vector2 Centre, float Size, float MaxWidth)
    {
        /// <summary>The box the text's ink stays in: digits, capitals and commas lie within half a size of the centre.</summary>
        internal (Vector2 Min, Vector2 Max) Box => (Centre - new Vector2(MaxWidth, Size) / 2, Centre + new Vector2(MaxWidth, Size) / 2);
    }

    public static readonly Slot Score = new(new Vector2(0, 5.6f), 0.95f, 3f);
    public static readonly Slot Record = new(new Vector2(-2.6f, 5.38f), 0.36f, 1.6f);
    public static readonly Slot RecordCaption = new(new Vector2(-2.6f, 5.02f), 0.22f, 1.6f);
    public static readonly Slot Bonus = new(new Vector2(2.6f, 5.38f), 0.36f, 1.6f);
    public static readonly Slot BonusCaption = new(new Vector2(2.6f, 5.02f), 0.22f, 1.6f);

    /// <summary>"Daily 2026-12-24", between the score and the waiting block, while a daily game is played.</summary>
    public static readonly Slot Daily = new(new Vector2(0, 4.91f), 0.22f, 2.4f);

    public static readonly Slot[] All = [Score, Record, RecordCaption, Bonus, BonusCaption, Daily];

    /// <summary>The waiting block's tile, with room for its drawn scale.</summary>
    public static readonly (Vector2 Min, Vector2 Max) Launcher = (new Vector2(-0.5f, 3.7f), new Vector2(0.5f, 4.7f));

    /// <summary>The lowest edge of the top bar's texts.</summary>
    public static readonly float Bottom = All.Min(s => s.Box.Min.Y);
}
