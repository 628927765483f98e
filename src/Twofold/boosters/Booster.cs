using System.Globalization;
using Twofold.Platform;

namespace Twofold;

/// <summary>
/// One booster: its button, its price, when it is enabled, what a press does, what a picked block means to it, its
/// action and how a new game puts it away. The board's booster step, the keys, the aim, the gear, the cards, the
/// drawers and the bot ask the list of them all, <see cref="Boosters"/>, and never name one.
/// </summary>
public abstract class Booster : GameComponent
{
    private string? priceText, title;

    /// <summary>Its name, as its button and the help show it.</summary>
    public abstract string Name { get; }
    /// <summary>The bonus points it costs, 0 for free.</summary>
    public abstract int Price { get; }
    /// <summary>What it does, the help's line after its name and price.</summary>
    public abstract string Does { get; }
    /// <summary>What its keys do, in the help's list of keys.</summary>
    public abstract string KeysDo { get; }
    /// <summary>The keys that press its button.</summary>
    public abstract IReadOnlyList<Key> Keys { get; }
    /// <summary>Its button widget.</summary>
    public abstract Button Button { get; }

    /// <summary>Armed, or requested: until it acts or is put away, no other booster takes a press.</summary>
    public abstract bool Armed { get; }
    /// <summary>Armed and about to change the board: only its delay, or the board's rest, stands between.</summary>
    public abstract bool Acting { get; }
    /// <summary>It waits, armed, for blocks picked on the board: the blocks pulse, the block cursor shows, and Esc or
    /// its button puts it away. One that picks nothing is a request that the board's next booster step runs.</summary>
    public virtual bool Picks => false;

    /// <summary>The button takes presses only while this holds.</summary>
    public abstract bool Enabled();
    /// <summary>A press that nothing blocks, while it is not armed.</summary>
    protected abstract void Arm();
    /// <summary>A press that nothing blocks, while it is armed: a booster that picks is put away, with its charge
    /// given back; a request stands.</summary>
    protected virtual void Disarm() { }
    /// <summary>A block at rest picked on the board while it is armed.</summary>
    public virtual void Pick(SceneObject block) { }
    /// <summary>Its step in the board's booster step, every frame: acts once what it waits for is there.</summary>
    public abstract void Act();
    /// <summary>A new game: not armed, nothing of it left on the board.</summary>
    public abstract void Reset();

    /// <summary>The price as its button shows it.</summary>
    public string PriceText => priceText ??= Price == 0 ? "free" : Price.ToString(CultureInfo.InvariantCulture);

    /// <summary>Its name as its button shows it.</summary>
    public string Title => title ??= Name.ToUpperInvariant();

    /// <summary>The help's line for it.</summary>
    public string HelpLine => $"{Name} ({PriceText}): {Does}";

    protected Playfield Pf => Scene.Playfield;

    /// <summary>What a press handler does after its log line: nothing while another booster is in use or something
    /// blocks them all, else arms it or puts it away.</summary>
    protected void Toggle()
    {
        if (Scene.Boosters.Refuse(this)) return;
        if (Armed) Disarm();
        else Arm();
    }
}

/// <summary>A booster that waits, armed, for picked blocks; its armed flag is one of the board's.</summary>
public abstract class PickingBooster : Booster
{
    /// <summary>The board's flag that says it is armed.</summary>
    protected abstract ref bool Flag { get; }
    /// <summary>Which hints of <see cref="Buttons12"/> it shows while armed.</summary>
    protected abstract int Hints { get; }

    /// <summary>The board holds what it may pick, by the flags the board keeps.</summary>
    protected abstract bool HasTargets { get; }

    public override bool Armed => Flag;
    public override bool Picks => true;

    /// <summary>Nothing covers the board, and the bonus pays its price with something on the board to pick. The armed
    /// booster's own button stays pressable, so that it can always be disarmed and give back what it took.</summary>
    public override bool Enabled() => Scene.InPlay && (Flag || Scene.BonusText.bonusScore >= Price && HasTargets);

    protected override void Arm()
    {
        Flag = true;
        Scene.Buttons12.Show(Hints);
        Scene.Aim.PlaceCursor();
    }

    protected override void Disarm()
    {
        Flag = false;
        Pf.Disarm();
    }

    public override void Reset() => Flag = false;
}
