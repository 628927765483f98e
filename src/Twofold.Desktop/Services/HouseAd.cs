
/*
 * Tracks one ad through its states: Load moves it from Created to Loading and hands it to the
 * HouseAdService, and Finish or Fail records how that ended. The internal setters don't check the
 * state they leave, so their caller must keep the order.
 */
namespace Twofold.Desktop.Services;

public enum HouseAdKind { Banner, Interstitial, Rewarded }

/// <summary>One house ad: created, loading, loaded, then shown once; or failed.</summary>
public sealed class HouseAd : IBannerAd, IRewardedAd
{
    private enum State { Created, Loading, Loaded, Shown, Failed }

    private readonly HouseAdService service;
    private State state;
    private HouseCard[] cards = [];
    private int card;

    internal HouseAd(HouseAdService service, string unit, HouseAdKind kind)
    {
        this.service = service;
        Unit = unit;
        Kind = kind;
    }

    public string Unit { get; }
    public HouseAdKind Kind { get; }
    public bool Loaded => state == State.Loaded;
    /// <summary>The card it shows, once loaded.</summary>
    public HouseCard? Card => cards.Length == 0 ? null : cards[card];
    internal int CardCount => cards.Length;

    /// <summary>Its card, or past the cards about play itself while <paramref name="playing"/> is false, the next that fits.</summary>
    internal HouseCard? CardFor(bool playing)
    {
        // Looks from the current card round the end without moving it: with three cards and card
        // 2, it tries 2, 0, 1.
        for (var i = 0; i < cards.Length; i++)
        {
            var c = cards[(card + i) % cards.Length];
            if (playing || !c.PlayOnly) return c;
        }
        return null;
    }
    internal float ReadyAt { get; set; }

    public event EventHandler<AdReward>? OnUserEarnedReward;

    public void Load()
    {
        if (state != State.Created) return;
        // Set before the call, so that a Finish or Fail made inside StartLoad is not overwritten.
        state = State.Loading;
        service.StartLoad(this);
    }

    public bool IsLoaded() => state == State.Loaded;

    public float? LoadsIn => state == State.Loading ? service.LeftFor(this) : null;

    public void Show()
    {
        // A banner is ignored here and stays Loaded.
        if (state == State.Loaded && Kind != HouseAdKind.Banner) service.Show(this);
    }

    /// <summary>
    /// An empty array still counts as loaded, with Card null; otherwise first must be an index into
    /// it.
    /// </summary>
    internal void Finish(HouseCard[] all, int first)
    {
        cards = all;
        card = first;
        state = State.Loaded;
    }

    internal void Fail() => state = State.Failed;
    internal void Shown() => state = State.Shown;
    internal void Turn(int next) => card = next;
    internal void Report() => OnUserEarnedReward?.Invoke(this, new AdReward());
}
