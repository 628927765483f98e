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

    public void DeleteAll()
    {
        for (var i = 0; i < pool.childCount; i++) pool.GetChild(i).SetActive(false);
    }
}
