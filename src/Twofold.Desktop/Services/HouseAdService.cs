using System.Numerics;
using Twofold.Platform;
using SceneCamera = Twofold.Platform.Camera;

namespace Twofold.Desktop.Services;

/// <summary>
/// Our own advertising service: house ads about the game itself. Initialising reads their texts from a data
/// file on a background task; an ad finishes loading half a second of play after it was asked to, and only once
/// the texts are in. The banner shows a tip along the bottom; the interstitial and the rewarded ad are cards over
/// the whole window, and while one is up the game beneath takes no input. Esc closes a card once its close button
/// shows; on an interstitial Enter and Space do too, since that button then holds the keyboard's focus. Stepped by frame time, so it runs
/// headless as it does in a window. A missing or damaged file leaves every ad unloaded, with one log line.
/// </summary>
public sealed class HouseAdService : IAdService, IAdView
{
    /// <summary>How long an ad takes to load once asked, in seconds of play.</summary>
    internal const float LoadSeconds = 0.5f;
    /// <summary>After a rewarded ad was shown the next one takes this long, as a real network makes one wait.</summary>
    public const float RewardedReload = 30f;
    /// <summary><see cref="RewardedReload"/>, or less for a bot that asks for a bonus far more often than a player.</summary>
    public float RewardedReloadSeconds { get; init; } = RewardedReload;
    /// <summary>The interstitial's close button shows after this long.</summary>
    public const float CloseAfter = 2f;
    /// <summary>The rewarded ad's countdown: the reward is reported when it ends.</summary>
    public const float Countdown = 5f;
    /// <summary>The banner moves on to its next tip after this long.</summary>
    internal const float TipSeconds = 12f;
    /// <summary>The handler name of a card's close button, for scripts.</summary>
    public const string CloseHandler = "CloseAd";

    /// <summary>The card over the window, and its close button at the card's top right, in world units.</summary>
    public static readonly Vector2 CardCentre = new(0, 0.4f), CardSize = new(6.2f, 8.4f);
    public static readonly Vector2 CloseCentre = new(2.55f, 4.05f), CloseSize = new(0.8f, 0.8f);

    private readonly string path;
    private readonly ILog log;
    private readonly bool waitForTexts;
    private readonly List<HouseAd> loading = new();
    private readonly Dictionary<string, int> nextCard = new(StringComparer.Ordinal);
    private readonly HashSet<string> unknownUnits = new(StringComparer.Ordinal);
    private Task<(HouseAdTexts? Texts, string? Fault)>? reading;
    private Action<AdInitStatus>? initialized;
    private HouseAdTexts? texts;
    private bool failed;
    private float clock;
    private float tipTime;

    /// <param name="waitForTexts">When an ad is due and the texts are still being read, wait for them rather than
    /// look again next frame, so that a headless run repeats exactly.</param>
    public HouseAdService(string path, ILog log, bool waitForTexts = false)
    {
        this.path = path;
        this.log = log;
        this.waitForTexts = waitForTexts;
    }

    /// <summary>The data file beside the executable.</summary>
    public static string ShippedPath => Path.Combine(AppContext.BaseDirectory, "assets", HouseAdTexts.FileName);

    /// <summary>The banner last created; it shows once loaded.</summary>
    public HouseAd? Banner { get; private set; }
    /// <summary>The card over the window, if any.</summary>
    public HouseAd? Open { get; private set; }
    /// <summary>How long the open card has been up, in seconds of play.</summary>
    public float OpenFor { get; private set; }
    /// <summary>How often each kind was shown, and how many rewards were reported.</summary>
    public int BannerShown { get; private set; }
    public int InterstitialShown { get; private set; }
    public int RewardedShown { get; private set; }
    public int RewardsReported { get; private set; }
    /// <summary>The texts' background read, for tests that must know it has finished.</summary>
    internal Task? Reading => reading;

    /// <summary>The open card's close button shows: always on a rewarded ad, after two seconds on an interstitial.</summary>
    public bool CloseShows => Open != null && (Open.Kind == HouseAdKind.Rewarded || OpenFor >= CloseAfter);
    /// <summary>The button the keyboard's focus is on: an interstitial's close button while it shows, Enter or Space
    /// pressing it. A rewarded ad's close gives the reward up, so only Esc or a click does that, never the keys that
    /// pressed Get bonus a moment before.</summary>
    public bool CloseFocused => CloseShows && Open!.Kind != HouseAdKind.Rewarded;
    /// <summary>Whole seconds left on the open rewarded ad's countdown.</summary>
    public int SecondsLeft => (int)MathF.Ceiling(MathF.Max(0, Countdown - OpenFor));

    /// <summary>The tip the banner shows, once loaded.</summary>
    internal HouseCard? Tip => Banner is { Loaded: true } b ? b.Card : null;

    /// <summary>
    /// The tip that fits the screen: the banner's own, or while something lies over the board and that tip is about
    /// play itself ("Esc opens the options"), the next one that is not.
    /// </summary>
    public HouseCard? TipFor(bool playing) => Banner is { Loaded: true } b ? b.CardFor(playing) : null;

    IAdView IAdService.View => this;
    string? IAdView.TipFor(bool playing) => TipFor(playing)?.Text;
    AdCardKind? IAdView.OpenKind => Open == null ? null : Open.Kind == HouseAdKind.Rewarded ? AdCardKind.Rewarded : AdCardKind.Interstitial;
    (string Title, string Text)? IAdView.OpenCard => Open?.Card is { } card ? (card.Title, card.Text) : null;

    public bool Covering => Open != null;

    public bool Busy =>
        ShortLoad() || initialized != null
        || Open != null && (Open.Kind == HouseAdKind.Rewarded || OpenFor < CloseAfter)
        || NextChangeDue <= 0;

    /// <summary>Seconds of play before the banner turns to its next tip by itself, or a long load's count of seconds
    /// left goes down by one (the panel shows it); infinity while neither is under way.</summary>
    public float NextChangeDue
    {
        get
        {
            var due = Banner is { Loaded: true } ? TipSeconds - tipTime : float.PositiveInfinity;
            foreach (var ad in loading)
            {
                var left = ad.ReadyAt - clock;
                if (left <= LoadSeconds) continue;
                var tick = left % 1f;
                due = MathF.Min(due, tick > 0 ? tick : 1f);
            }
            return due;
        }
    }

    /// <summary>Seconds of play until <paramref name="ad"/> has loaded.</summary>
    internal float LeftFor(HouseAd ad) => MathF.Max(0, ad.ReadyAt - clock);

    // A load about to finish keeps the frames coming; a long one (the rewarded ad's reload) lets the window rest,
    // waking only when its count of seconds changes.
    private bool ShortLoad()
    {
        foreach (var ad in loading)
            if (ad.ReadyAt - clock <= LoadSeconds) return true;
        return false;
    }

    /// <summary>
    /// Time that passed with no frame run, while a window rested with nothing under way: the banner's tip keeps its pace,
    /// and turns in the next frame once it is due. Nothing else here runs on time while nothing is busy.
    /// </summary>
    public void Rested(float seconds)
    {
        clock += seconds;
        if (Banner is { Loaded: true }) tipTime = MathF.Min(tipTime + seconds, TipSeconds);
    }

    public void Initialize(Action<AdInitStatus> done)
    {
        initialized = done;
        reading ??= Task.Run(() => HouseAdTexts.Load(path));
    }

    /// <summary>A house banner is a strip along the bottom of the window, whatever size and place are asked:
    /// the layout has room for a banner there only.</summary>
    public IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position) => Banner = new HouseAd(this, adUnitId, HouseAdKind.Banner);
    public IInterstitialAd CreateInterstitial(string adUnitId) => new HouseAd(this, adUnitId, HouseAdKind.Interstitial);
    public IRewardedAd CreateRewarded(string adUnitId) => new HouseAd(this, adUnitId, HouseAdKind.Rewarded);

    public bool Step(float deltaTime, FrameInput input, SceneCamera camera)
    {
        clock += deltaTime;
        TakeTexts();
        FinishLoads();
        TurnTip(deltaTime);
        if (Open == null) return false;

        OpenFor += deltaTime;
        if (Open.Kind == HouseAdKind.Rewarded && OpenFor >= Countdown)
        {
            var earned = Open;
            Close();
            RewardsReported++;
            earned.Report();
            return true;
        }
        if (input.KeyPressed(Key.Escape) || (CloseFocused && (input.KeyPressed(Key.Enter) || input.KeyPressed(Key.Space)))) CloseIfShown();
        else if (input.released && Hit(camera.ScreenToWorld(input.screenPosition), CloseCentre, CloseSize)) CloseIfShown();
        return true;
    }

    public bool Click(string handler)
    {
        if (handler != CloseHandler) return false;
        CloseIfShown();
        return true;
    }

    /// <summary>Whether a world point lies in the box of that centre and size.</summary>
    public static bool Hit(Vector3 world, Vector2 centre, Vector2 size) =>
        MathF.Abs(world.X - centre.X) <= size.X / 2 && MathF.Abs(world.Y - centre.Y) <= size.Y / 2;

    private void CloseIfShown()
    {
        if (CloseShows) Close();
    }

    private void Close()
    {
        Open = null;
        OpenFor = 0;
    }

    /// <summary>Takes the texts once the background read has finished, telling a fault once; then reports the initialisation.</summary>
    private void TakeTexts()
    {
        if (reading == null) return;
        if (texts == null && !failed)
        {
            if (!reading.IsCompleted) return;
            var (read, fault) = reading.Result;
            texts = read;
            failed = read == null;
            if (fault != null) log.Log(fault);
        }
        if (initialized is { } done)
        {
            initialized = null;
            done(new AdInitStatus());
        }
    }

    private void FinishLoads()
    {
        for (var i = loading.Count - 1; i >= 0; i--)
        {
            var ad = loading[i];
            if (clock < ad.ReadyAt) continue;
            if (texts == null && !failed && reading != null && waitForTexts)
            {
                reading.Wait();
                TakeTexts();
            }
            if (texts == null && !failed) continue;
            loading.RemoveAt(i);
            var cards = texts?.Cards(ad.Unit);
            if (cards == null)
            {
                if (texts != null && unknownUnits.Add(ad.Unit))
                    log.Log($"The house ads have no unit {Shown.Quoted(ad.Unit)}; that placement stays empty");
                ad.Fail();
                continue;
            }
            ad.Finish(cards, NextCard(ad.Unit, cards.Length));
            if (ad.Kind == HouseAdKind.Banner && ad == Banner)
            {
                BannerShown++;
                tipTime = 0;
            }
        }
    }

    private void TurnTip(float deltaTime)
    {
        if (Banner is not { Loaded: true } banner) return;
        tipTime += deltaTime;
        if (tipTime < TipSeconds) return;
        tipTime = 0;
        banner.Turn(NextCard(banner.Unit, banner.CardCount));
    }

    // Each unit shows its cards in turn, one after another across all its ads.
    private int NextCard(string unit, int count)
    {
        var n = nextCard.GetValueOrDefault(unit);
        nextCard[unit] = (n + 1) % count;
        return n % count;
    }

    internal void StartLoad(HouseAd ad)
    {
        ad.ReadyAt = clock + (ad.Kind == HouseAdKind.Rewarded && RewardedShown > 0 ? RewardedReloadSeconds : LoadSeconds);
        loading.Add(ad);
    }

    internal void Show(HouseAd ad)
    {
        // One card at a time: a show while another is up fails, as it would on a phone.
        if (Open != null) return;
        ad.Shown();
        Open = ad;
        OpenFor = 0;
        if (ad.Kind == HouseAdKind.Rewarded) RewardedShown++;
        else InterstitialShown++;
    }
}
