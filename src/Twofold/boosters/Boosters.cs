using Twofold.Platform;

namespace Twofold;

/// <summary>
/// Every booster, in the order of their buttons under the board, which is also the order their steps run in. Whether
/// one is armed, acting or blocked is asked here; only one is ever armed, since each refuses a press while another is.
/// </summary>
public sealed class Boosters(TwofoldScene scene, params Booster[] all)
{
    public int Count => all.Length;

    public Booster this[int index] => all[index];

    public ReadOnlySpan<Booster>.Enumerator GetEnumerator() => new ReadOnlySpan<Booster>(all).GetEnumerator();

    /// <summary>The booster armed or requested, if any.</summary>
    public Booster? InUse
    {
        get
        {
            foreach (var b in all)
                if (b.Armed) return b;
            return null;
        }
    }

    /// <summary>A booster is armed or requested: the blocks may pulse and an action may be counting down.</summary>
    public bool Armed => InUse != null;

    /// <summary>A booster is about to change the board: a request waits for its step, or a pick has its targets and counts down.</summary>
    public bool Acting
    {
        get
        {
            foreach (var b in all)
                if (b.Acting) return true;
            return false;
        }
    }

    /// <summary>The armed booster that waits for picked blocks, if any.</summary>
    public Booster? Picker => InUse is { Picks: true } b ? b : null;

    /// <summary>A booster waits for picked blocks: they pulse, and the block cursor takes the aim's keys.</summary>
    public bool Picking => Picker != null;

    /// <summary>What makes every booster button ignore a press, beside another booster in use: the panel, a popup, or
    /// a board that is not idle.</summary>
    public bool Blocked => !scene.PanelAway || scene.NewBlock.show || !scene.Playfield.DoForAll;

    /// <summary><paramref name="booster"/>'s press is ignored: another is in use, or something blocks them all.</summary>
    public bool Refuse(Booster booster)
    {
        foreach (var b in all)
            if (b != booster && b.Armed) return true;
        return Blocked;
    }

    /// <summary>A block at rest picked on the board, for the armed booster.</summary>
    public void Pick(SceneObject block)
    {
        foreach (var b in all)
            if (b.Armed) b.Pick(block);
    }

    /// <summary>Each booster's action step, in the list's order.</summary>
    public void Act()
    {
        foreach (var b in all) b.Act();
    }

    /// <summary>A new game: every booster put away.</summary>
    public void Reset()
    {
        foreach (var b in all) b.Reset();
    }
}
