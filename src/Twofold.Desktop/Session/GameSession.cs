using System.Numerics;
using Twofold.Desktop.Services;
using Twofold.Desktop.Storage;
using Twofold.Platform;

namespace Twofold.Desktop.Session;

/// <summary>
/// One running game as the host sees it: the scene, its runner, its store and its log.
/// The window and the headless runs drive it the same way, a frame at a time.
/// </summary>
public sealed class GameSession : IDisposable
{
    public const float HeadlessFrame = 1f / 60f;

    private readonly FileSettingsStore? fileStore;

    private GameSession(TwofoldScene scene, FrameRunner runner, MemoryLog? log, ISettingsStore store, FileSettingsStore? fileStore)
    {
        Scene = scene;
        Runner = runner;
        Log = log;
        Store = store;
        this.fileStore = fileStore;
    }

    public TwofoldScene Scene { get; }
    internal FrameRunner Runner { get; }
    /// <summary>Every log line, when the session keeps them.</summary>
    public MemoryLog? Log { get; }
    public ISettingsStore Store { get; }
    public IReadOnlyList<string> LogLines => Log?.Lines ?? [];
    /// <summary>The game's files in the data directory may be written: there is one, and this game holds its lock.</summary>
    public bool WritesFiles => fileStore?.HoldsDirectory ?? false;

    /// <summary>The window's place, which a window keeps beside the game's files.</summary>
    public const string WindowFile = "window.json";

    /// <summary>The game's files beside settings.json, whose writes a kill may have cut short; the best scores'
    /// replays by the pattern of their names.</summary>
    public static readonly string[] OwnFiles =
        [BestScores.DocumentName, Help.DocumentName, Recording.DocumentName, LocalReviewService.FileName, WindowFile,
            BestScores.ReplayPattern];

    /// <summary>
    /// Builds and starts a game as <paramref name="options"/> say.
    /// Throws <see cref="StoreLockedException"/> when another instance holds the data directory.
    /// </summary>
    public static GameSession Create(SessionOptions options)
    {
        var log = options.KeepLog ? new MemoryLog() : null;
        ILog gameLog = log != null ? log : new NullLog();
        // Lines about the host itself (the store, the audio) are also told to the user.
        var hostLog = new HostLog(gameLog, options.Echo, echoEvery: true);
        FileSettingsStore? file = options.DataDir == null ? null : FileSettingsStore.Open(options.DataDir, hostLog, OwnFiles);
        // Without the lock on the directory none of our files is written; the store says so once.
        var writes = file?.HoldsDirectory ?? false;
        var store = file ?? options.Store ?? new MemoryStore();
        // A fresh game on a data directory that holds another (the bot's games, one after another).
        if (options.Wipe) store.DeleteAll();
        var local = options.Local;
        var (ads, review) = local?.Create(file?.DirectoryPath, hostLog, writes) ?? (new NullAdService(), new NullReviewService());
        var services = new TwofoldServices
        {
            Store = store,
            Seed = options.Seed,
            Daily = options.Daily,
            Random = new SeededRandom(options.Seed),
            // The game's own warnings (values out of range) are told too; its chatter is not.
            Log = new HostLog(gameLog, options.Echo, echoEvery: false),
            Sounds = options.Sounds ?? TwofoldServices.Silent(),
            Ads = ads,
            Review = review,
            Url = options.Url ?? new NullUrlOpener(),
            Clipboard = options.Clipboard ?? new MemoryClipboard(),
            Work = options.Work ?? new InlineWork(CancellationToken.None),
            PlayAlong = options.PlayAlong,
            Documents = file != null ? new FileDocuments(file.DirectoryPath, writes) : options.Documents ?? new MemoryDocuments(),
            Clock = options.Clock ?? (local is { Repeatable: false } ? new SystemClock() : new FixedClock()),
            // A run that repeats draws the same identities from its seed.
            Ids = local is { Repeatable: false } ? new RandomIds() : new SeededIds(options.Seed),
        };
        try
        {
            var scene = SceneBuilder.Build(services, options.Config);
            var runner = new FrameRunner(scene, options.Shuffle);
            if (options.Start) scene.Start();
            file?.FlushIfDirty();
            return new GameSession(scene, runner, log, store, file);
        }
        catch
        {
            // Never keep the data directory locked for a game that did not start.
            file?.Dispose();
            throw;
        }
    }

    /// <summary>Where a script put the pointer (world units), which then stands for the real one; null until it does.</summary>
    public Vector2? Pointer { get; private set; }

    /// <summary>The scripted pointer in the window's units, where one was placed.</summary>
    public Vector2? PointerOnScreen => Pointer is { } p ? Scene.Camera.WorldToScreen(new Vector3(p, 0)) : null;

    /// <summary>Where the window's own pointer rests (screen units), given to every frame played: several may follow
    /// one look at the mouse.</summary>
    public Vector2? Hover { get; set; }

    /// <summary>Frames a quit may play to bring a shot under way to rest: far more than the longest chain takes.</summary>
    public const int MaxFinishFrames = 1200;

    /// <summary>
    /// On a quit, plays a shot under way to rest, so that the save, which is written only at rest, holds it rather
    /// than the board before it. It stops at a popup or a card, which wait for the player.
    /// </summary>
    public void FinishShot()
    {
        for (var i = 0; i < MaxFinishFrames && Scene.Playfield.ShotUnderway; i++) Frame();
    }

    /// <summary>One frame with the input already placed in the scene; then at most one write of the store.</summary>
    public void Frame(float dt = HeadlessFrame)
    {
        if ((PointerOnScreen ?? Hover) is { } at) Scene.Input.pointer = at;
        Runner.StepWithCurrentInput(dt);
        fileStore?.FlushIfDirty();
    }

    /// <summary>A frame in which the primary pointer is released at world (x, y).</summary>
    public void Tap(float x, float y, float dt = HeadlessFrame)
    {
        Scene.Input.released = true;
        Scene.Input.screenPosition = Scene.Camera.WorldToScreen(new Vector3(x, y, 0));
        Frame(dt);
    }

    /// <summary>Runs one script command. A click on a button that does not exist is a script error (<see cref="FormatException"/>).</summary>
    public void Run(ScriptCommand command, float dt = HeadlessFrame)
    {
        switch (command)
        {
            case ScriptCommand.Tap t: Tap(t.X, t.Y, dt); break;
            case ScriptCommand.Point p:
                Pointer = new Vector2(p.X, p.Y);
                Frame(dt);
                break;
            case ScriptCommand.Wait w:
                for (var i = 0; i < w.Frames; i++) Frame(dt);
                break;
            // A click on a card's own control, or on anything while a card covers the game, goes to the card.
            case ScriptCommand.Click c when Scene.Services.TakeClick(c.Handler):
                Frame(dt);
                break;
            case ScriptCommand.Click c:
                var button = Scene.FindButton(c.Handler)
                    ?? throw new FormatException((c.Line > 0 ? $"{c.Source} line {c.Line}" : c.Source) + $": no button has the press handler {Shown.Quoted(c.Handler)}");
                // While the help or the best scores are up, only their own buttons take a click, as with the pointer.
                if (Scene.ClickReaches(button))
                {
                    Scene.Recording.Click(c.Handler);
                    button.Press();
                }
                Frame(dt);
                break;
            case ScriptCommand.KeyPress k:
                Scene.Input.Press(k.Key);
                Frame(dt);
                break;
            case ScriptCommand.Order o:
                Scene.ShuffleFrom(o.Seed);
                break;
            case ScriptCommand.Aim a:
                Scene.Aim.column = a.Column;
                break;
            case ScriptCommand.Reward r:
                Scene.AdManager.Pay(r.Count);
                break;
            case ScriptCommand.Dump d:
                Dump.Write(d.File, Scene, LogLines);
                break;
        }
    }

    /// <summary>Writes what is pending to the store's file.</summary>
    public void Flush() => fileStore?.FlushIfDirty();

    public void Dispose() => fileStore?.Dispose();

    private sealed class HostLog(ILog inner, Action<string>? echo, bool echoEvery) : ILog
    {
        public void Log(string line)
        {
            inner.Log(line);
            if (echoEvery) echo?.Invoke(line);
        }

        public void Warn(string line)
        {
            inner.Log(line);
            echo?.Invoke(line);
        }
    }
}
