using Twofold.Desktop.Services;
using Twofold.Platform;

namespace Twofold.Desktop.Session;

/// <summary>
/// How to build a game (<see cref="GameSession.Create"/>). With a data directory it plays on the file in it; without
/// one, on <see cref="Store"/>, or on a new store in memory. Launcher draws follow <see cref="Seed"/>.
/// </summary>
public sealed record SessionOptions(string? DataDir, int Seed)
{
    /// <summary>Shuffles the order of the components' per-frame steps, from this seed.</summary>
    public int? Shuffle { get; init; }
    /// <summary>A sound player for each cue; without them, players that only count.</summary>
    public IReadOnlyDictionary<Cue, ISoundPlayer>? Sounds { get; init; }
    /// <summary>Keeps every log line; a window played by hand, which may run for hours, keeps none.</summary>
    public bool KeepLog { get; init; } = true;
    /// <summary>Tells the user what the host says of itself (the store, the audio) and the game's warnings.</summary>
    public Action<string>? Echo { get; init; }
    /// <summary>Empties the store first, so the game starts new.</summary>
    public bool Wipe { get; init; }
    /// <summary>The store to play on when there is no data directory.</summary>
    public ISettingsStore? Store { get; init; }
    /// <summary>Runs the start-up steps at once; without, they wait for the first frame.</summary>
    public bool Start { get; init; } = true;
    /// <summary>The game's shipped settings; without them, it plays with none.</summary>
    public GameConfig? Config { get; init; }
    /// <summary>Our own advertising and review services; without them, none.</summary>
    public LocalServices? Local { get; init; }
    /// <summary>Opens the store page; without it, addresses are only recorded.</summary>
    public IUrlOpener? Url { get; init; }
    /// <summary>The clipboard; without it, one of the game's own in memory.</summary>
    public IClipboard? Clipboard { get; init; }
    /// <summary>Where work longer than a frame runs (packing and reading codes); without it, at once in the frame, so
    /// that the run repeats exactly.</summary>
    public IWork? Work { get; init; }
    /// <summary>The game's own documents (the best scores, the help's first showing) without a data directory, which
    /// keeps them as files; without either, new ones in memory.</summary>
    public IDocumentStore? Documents { get; init; }
    /// <summary>Dates finished games; without it, the system's calendar when <see cref="Local"/> need not repeat (a
    /// window), else a fixed date.</summary>
    public IClock? Clock { get; init; }
    /// <summary>Plays a replay's game along while the game packs or reads a code (Copy code, Open code); null packs
    /// codes alone, as a replayed game does, whose codes go nowhere.</summary>
    public ReplayPlayAlongFactory? PlayAlong { get; init; } = ReplayPlayAlong.Factory;
    /// <summary>Starts today's daily game (or goes on with it) once the saved game has loaded.</summary>
    public bool Daily { get; init; }
}
