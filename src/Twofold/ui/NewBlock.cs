using Twofold.Platform;

namespace Twofold;

/// <summary>
/// The progression: the reached flags of block numbers 9 to 30, the block range the launcher draws from,
/// and the milestone popups (children 0–29 the pictures, 30–38 the popup parts).
/// </summary>
public sealed partial class NewBlock : GameComponent
{
    public const int Flags = 22;
    /// <summary>The kinds of popup in <see cref="choice"/>.</summary>
    public const int NoPopup = 0, NewBlockPopup = 1, UpgradePopup = 2, FinalPopup = 3;
    /// <summary>Highest block range a game can reach: the top flag's index, 21, less 3.</summary>
    public const int MaxMain = 18;

    public SceneObject objects = null!;
    /// <summary>A popup, or the wait between two, is on screen.</summary>
    public bool show;
    /// <summary>Like <see cref="show"/>, but cleared a frame later, so the confirming tap never also shoots.</summary>
    public bool open;
    /// <summary>Flag k: block number k + 9 has been made.</summary>
    public readonly bool[] num = new bool[Flags];
    /// <summary>The kind of the current popup, <see cref="NoPopup"/> for none.</summary>
    public int choice;
    /// <summary>The block range: the launcher draws main + 1 to main + 6.</summary>
    public int main;
    public float timer;
    public bool second;
    public int up;
    /// <summary>The picture the last popup asked for (block number picture + 1).</summary>
    public int picture = -1;

    public override void Start()
    {
        objects = gameObject;
        for (var i = 0; i < objects.childCount; i++) objects.GetChild(i).SetActive(false);
        var store = Scene.Store;
        if (!store.HasKey(SaveKeys.BlockRange)) return;
        var stored = store.GetInt(SaveKeys.BlockRange);
        main = Math.Clamp(stored, 0, MaxMain);
        if (main != stored) Scene.Log.Warn(FormattableString.Invariant($"Stored \"{SaveKeys.BlockRange}\" {stored} is out of range; using {main}"));
        for (var k = 0; k < Flags; k++) num[k] = store.GetInt(SaveKeys.Num(k)) == 1;
    }

    /// <summary>
    /// Opens the popup of the current <see cref="choice"/> with picture <paramref name="i"/>.
    /// For now it only records the request: the popups themselves are not built yet, so play goes on.
    /// </summary>
    public void SetActive(int i)
    {
        picture = i;
    }

    public override void Update()
    {
        if (!show && open) open = false;
    }

}
