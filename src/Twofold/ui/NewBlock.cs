using System.Numerics;
using Twofold.Platform;

namespace Twofold;

/// <summary>
/// The progression: the reached flags of block numbers 9 to 30, the block range the launcher draws from,
/// and the milestone popups (children 0–29 the pictures, 30–38 the popup parts).
/// </summary>
public sealed partial class NewBlock : GameComponent, IUnderway, ILateStep
{
    public const int Flags = 22;
    /// <summary>The kinds of popup in <see cref="choice"/>.</summary>
    public const int NoPopup = 0, NewBlockPopup = 1, UpgradePopup = 2, FinalPopup = 3;
    /// <summary>Highest block range a game can reach: the top flag's index, 21, less 3.</summary>
    public const int MaxMain = 18;
    /// <summary>Children 30 to 38: the three shared parts, then the first of the two parts of each kind of popup.</summary>
    public const int DimPart = 30, CardPart = 31, ConfirmPart = 32, NewBlockParts = 33, UpgradeParts = 35, FinalParts = 37;
    /// <summary>The bonus a confirmed new-block popup pays.</summary>
    public const int Reward = 50;
    /// <summary>The wait between two range-upgrade popups, in seconds.</summary>
    public const float StepWait = 0.2f;

    /// <summary>The confirm area, in world units, bounds included.</summary>
    public const float ConfirmLeft = 1.27f, ConfirmRight = 1.93f, ConfirmBottom = 2.42f, ConfirmTop = 3.08f;
    public static readonly Vector3 ConfirmCentre = new((ConfirmLeft + ConfirmRight) / 2, (ConfirmBottom + ConfirmTop) / 2, 0);

    public static readonly Vector3 PicturePosition = new(0, 0.5f, 0);
    public static readonly Vector3 LeavingPosition = new(0, 1.1f, 0);
    public static readonly Vector3 EnteringPosition = new(0, -0.9f, 0);

    public SceneObject objects = null!;
    /// <summary>A popup, or the wait between two, is on screen.</summary>
    public bool show;
    /// <summary>Like <see cref="show"/>, but cleared a frame later, so the confirming tap never also shoots.</summary>
    public bool open;
    /// <summary>
    /// A popup is up, or was confirmed this frame, whose confirmation has resumed the board. The chain's passes mark
    /// nothing while this holds, so nothing else may start the chain meanwhile: no later step would resume it.
    /// </summary>
    public bool UpOrClosing => show || open;
    /// <summary>Flag k: block number k + 9 has been made.</summary>
    public readonly bool[] num = new bool[Flags];
    /// <summary>The kind of the current popup, <see cref="NoPopup"/> for none.</summary>
    public int choice;
    /// <summary>The block range: the launcher draws main + 1 to main + 6.</summary>
    public int main;
    /// <summary>Time waited so far before the next range-upgrade popup.</summary>
    public float timer;
    /// <summary>Waiting <see cref="StepWait"/> before the next range-upgrade popup.</summary>
    public bool second;
    /// <summary>Range-upgrade steps already confirmed in a multi-step upgrade.</summary>
    public int up;
    /// <summary>The final block's popup is up and waits for its confirmation, which starts the next game.</summary>
    public bool FinalWaits => show && choice == FinalPopup && !second;
    // The frame a popup opened in while the frame's steps ran, which takes no confirmation; -1 for none.
    private long openedIn = -1;

    /// <summary>The picture the last popup asked for (block number picture + 1).</summary>
    public int picture = -1;

    /// <summary>Something on the popups moves on a timer: the wait between two upgrade popups.</summary>
    public bool Busy => second;

    /// <summary>A frame with no input would change something: the upgrade wait runs, or the popups have closed and <see cref="open"/> clears in the next frame.</summary>
    public bool Underway => Busy || open && !show;

    public override void Start()
    {
        objects = gameObject;
        HideAll();
    }

    /// <summary>Its part of the saved game: the block range and the milestones reached.</summary>
    public void Load(ISettingsStore store)
    {
        if (!store.HasKey(SaveKeys.BlockRange)) return;
        var stored = store.GetInt(SaveKeys.BlockRange);
        main = Math.Clamp(stored, 0, MaxMain);
        if (main != stored) Scene.Log.Warn(FormattableString.Invariant($"Stored \"{SaveKeys.BlockRange}\" {stored} is out of range; using {main}"));
        for (var k = 0; k < Flags; k++) num[k] = store.GetInt(SaveKeys.Num(k)) == 1;
    }

    /// <summary>Opens the popup of the current <see cref="choice"/> with picture <paramref name="i"/> (block number i + 1).</summary>
    public void SetActive(int i)
    {
        // Opened by a merge among the frame's steps: this frame's key or tap was made before the popup showed.
        openedIn = Scene.StepsRunning ? Scene.FrameCount : -1;
        picture = i;
        show = true;
        open = true;
        switch (choice)
        {
            case NewBlockPopup:
                ShowPicture(i, PicturePosition);
                ShowParts(NewBlockParts);
                break;
            case UpgradePopup:
                ShowPicture(i, LeavingPosition);
                ShowPicture(i + 6, EnteringPosition);
                ShowParts(UpgradeParts);
                break;
            case FinalPopup:
                ShowPicture(i, PicturePosition);
                ShowParts(FinalParts);
                break;
        }
    }

    /// <summary>
    /// Opens the final block's popup again for a game saved while it waited (a kill, a quit): the first 30 ends the
    /// game, so its popup is the one that is never lost with a stop.
    /// </summary>
    public void ReopenFinal()
    {
        choice = FinalPopup;
        SetActive(Names.MaxNumber - 1);
    }

    private void ShowPicture(int i, Vector3 at)
    {
        if (i < 0 || i >= Names.MaxNumber || i >= objects.childCount) return;
        var p = objects.GetChild(i);
        p.position = at;
        p.SetActive(true);
    }

    /// <summary>The three shared parts and the two of one kind, starting at child <paramref name="first"/>.</summary>
    private void ShowParts(int first)
    {
        ShowChild(DimPart);
        ShowChild(CardPart);
        ShowChild(ConfirmPart);
        ShowChild(first);
        ShowChild(first + 1);
    }

    private void ShowChild(int index)
    {
        if (index < objects.childCount) objects.GetChild(index).SetActive(true);
    }

    private void HideAll()
    {
        for (var i = 0; i < objects.childCount; i++) objects.GetChild(i).SetActive(false);
    }

    /// <summary>Hides every popup part and returns every field to a new game's value.</summary>
    public void ResetAll()
    {
        if (objects != null) HideAll();
        show = open = second = false;
        Array.Clear(num);
        choice = NoPopup;
        main = 0;
        timer = 0;
        up = 0;
        picture = -1;
    }
}
