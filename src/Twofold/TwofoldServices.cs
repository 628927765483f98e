using Twofold.Platform;

namespace Twofold;

/// <summary>What the host gives a game of Twofold: the scene's services, the sound of each cue, and the advertising and review services.</summary>
public sealed class TwofoldServices : SceneServices
{
    // The store's dialog lies over an advertisement. Kept as the list itself, so that a frame asks it without allocating.
    private readonly IOutsideService[] outside = [new NullReviewService(), new NullAdService()];

    /// <summary>The seed of the first game, unless it continues a saved game that has its own; later games draw
    /// their seeds from <see cref="SceneServices.Random"/>.</summary>
    public int Seed { get; init; }

    /// <summary>Start today's daily game (or go on with it), asking first as a new game does.</summary>
    public bool Daily { get; init; }

    /// <summary>Plays a replay's game along while its code is packed or read, for codes of a whole game some eight times
    /// shorter; without it, codes are packed alone (longer, and codes packed beside their game do not read).</summary>
    public ReplayPlayAlongFactory? PlayAlong { get; init; }

    /// <summary>A player for every cue.</summary>
    public IReadOnlyDictionary<Cue, ISoundPlayer> Sounds { get; init; } = Silent();
    public IReviewService Review { get => (IReviewService)outside[0]; init => outside[0] = value; }
    public IAdService Ads { get => (IAdService)outside[1]; init => outside[1] = value; }

    public override IReadOnlyList<IOutsideService> Outside => outside;

    /// <summary>A counting player for every cue: the headless stand-in for sound.</summary>
    public static IReadOnlyDictionary<Cue, ISoundPlayer> Silent() =>
        Enum.GetValues<Cue>().ToDictionary(c => c, ISoundPlayer (_) => new CountingSoundPlayer());
}
