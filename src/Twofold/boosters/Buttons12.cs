using Twofold.Platform;

namespace Twofold;

/// <summary>The hint panel under the board: child 0 for the delete booster, child 1 for swap, child 2 for both.</summary>
public sealed class Buttons12 : GameComponent
{
    /// <summary>The values of <see cref="Show"/>.</summary>
    public const int DeleteHints = 1, SwapHints = 2;

    public SceneObject pool = null!;
    /// <summary>The text of each hint, by child index.</summary>
    public TextLabel[] hints = [];

    public override void Start()
    {
        pool = gameObject;
        DeleteAll();
    }

    /// <summary>Shows the hints of the delete or the swap booster; any other value shows nothing.</summary>
    public void Show(int num)
    {
        if (num is not (DeleteHints or SwapHints)) return;
        pool.GetChild(num == DeleteHints ? 0 : 1).SetActive(true);
        pool.GetChild(2).SetActive(true);
    }

    /// <summary>The hints in the words of the input in use: a click, a tap, or the keys of the block cursor; the last of
    /// each takes the swap's place once its first block is picked.</summary>
    public static readonly string[][] Texts =
    [
        ["Click a block to remove it", "Click two blocks to swap them", "Click the button again, or Esc, to cancel", "Click the block to swap it with"],
        ["Tap a block to remove it", "Tap two blocks to swap them", "Tap the button again to cancel", "Tap the block to swap it with"],
        ["Pick a block with the arrows and Enter", "Pick two blocks with the arrows and Enter", "Esc puts the booster away", "Pick the block to swap it with"],
    ];

    /// <summary>Where in each row of <see cref="Texts"/> the swap's second hint is.</summary>
    private const int SwapSecond = 3;

    public override void Update()
    {
        var words = Scene.Aim.cursorShown ? Texts[2] : Scene.Input.touch ? Texts[1] : Texts[0];
        for (var i = 0; i < hints.Length && i < words.Length; i++) hints[i].text = words[i];
        // The swap's first block is picked (its marker shows, the second's not yet): one more to go.
        if (hints.Length > 1 && Scene.Button2.white2.activeSelf && !Scene.Button1.white1.activeSelf) hints[1].text = words[SwapSecond];
    }

    public void DeleteAll()
    {
        for (var i = 0; i < pool.childCount; i++) pool.GetChild(i).SetActive(false);
    }
}
