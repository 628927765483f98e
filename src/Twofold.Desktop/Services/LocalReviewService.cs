using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Twofold.Desktop.Storage;
using Twofold.Platform;
using SceneCamera = Twofold.Platform.Camera;

namespace Twofold.Desktop.Services;

/// <summary>
/// Our own store review service. A request completes in the frame after it was made, and fails once the player
/// has answered, or has said "Not now" twice. The launch shows a small dialog with five stars and "Not now"
/// (Esc), and completes when it closes. What the player did is kept in review.json in the data directory, beside
/// the settings store (which new games wipe) and written as durably; with no data directory it is kept in memory.
/// Tab and the arrows move a focus over "Not now" and the stars, and Enter or Space press it.
/// </summary>
public sealed class LocalReviewService : IReviewService, IReviewClient, IReviewView
{
    public const string FileName = "review.json";
    /// <summary>After this many "Not now" answers the player is not asked again.</summary>
    public const int Declines = 2;
    public const string NotNowHandler = "NotNow";
    /// <summary>Star n's handler name is this and n, 1 to 5.</summary>
    public const string StarHandler = "Star";

    /// <summary>The dialog, its row of stars and its "Not now" button, in world units.</summary>
    public static readonly Vector2 DialogCentre = new(0, 0.5f), DialogSize = new(5.6f, 3.8f);
    public static readonly Vector2 StarSize = new(0.86f, 0.86f);
    public const float StarRowY = 0.45f, StarSpacing = 0.95f;
    public static readonly Vector2 NotNowCentre = new(0, -0.75f), NotNowSize = new(2.4f, 0.7f);

    private static readonly Key[] StarKeys = [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5];

    private readonly string? path;
    /// <summary>The record may be written: the data directory is this game's alone, and nothing damaged is in the way.</summary>
    private bool writes;
    private readonly ILog log;
    private readonly List<ReviewRequest> requests = new();
    private readonly HashSet<ReviewInfo> issued = new();
    private PendingOperation? launch;
    private bool saveFailed;

    /// <param name="directory">The data directory, or null to keep the record in memory.</param>
    /// <param name="writes">False when the directory is not this game's alone (no lock): the record is read, and
    /// then kept in memory.</param>
    public LocalReviewService(string? directory, ILog log, bool writes = true)
    {
        this.log = log;
        this.writes = writes;
        if (directory == null) return;
        path = Path.Combine(directory, FileName);
        Load();
    }

    /// <summary>The player chose a rating (1 to 5); 0 while not.</summary>
    internal int Stars { get; private set; }
    /// <summary>How often the player said "Not now".</summary>
    internal int Declined { get; private set; }
    /// <summary>How often the dialog opened in this run.</summary>
    public int Shown { get; private set; }
    /// <summary>The dialog is up.</summary>
    public bool DialogOpen => launch != null;

    /// <summary>What the keyboard's focus is on: star 1 to 5, or 0 for "Not now", where it starts.</summary>
    public int Focus { get; private set; }

    /// <summary>Whether the player may still be asked.</summary>
    public bool MayAsk => Stars == 0 && Declined < Declines;

    public bool Covering => launch != null;
    public bool Busy => requests.Count > 0;

    public IReviewClient CreateClient() => this;
    IReviewView IReviewService.View => this;

    public ReviewRequest RequestReviewFlow()
    {
        var request = new ReviewRequest();
        requests.Add(request);
        return request;
    }

    public PendingOperation LaunchReviewFlow(ReviewInfo info)
    {
        var done = new PendingOperation();
        // Information from another request, or a dialog already up: nothing to show.
        if (!issued.Remove(info) || launch != null || !MayAsk)
        {
            done.Complete();
            return done;
        }
        launch = done;
        Focus = 0;
        Shown++;
        return done;
    }

    public bool Step(float deltaTime, FrameInput input, SceneCamera camera)
    {
        foreach (var request in requests)
        {
            if (!MayAsk)
            {
                request.Fail(ReviewErrorCode.QuotaExceeded);
                continue;
            }
            var info = new ReviewInfo();
            issued.Add(info);
            request.Succeed(info);
        }
        requests.Clear();
        if (launch == null) return false;

        if (input.KeyPressed(Key.Escape)) NotNow();
        else if (StarKey(input) is int key) Rate(key);
        else if (input.KeyPressed(Key.Enter) || input.KeyPressed(Key.Space))
        {
            if (Focus == 0) NotNow();
            else Rate(Focus);
        }
        else if (input.KeyPressed(Key.Tab) || input.KeyPressed(Key.Right) || input.KeyPressed(Key.Down)) Focus = (Focus + 1) % 6;
        else if (input.KeyPressed(Key.ShiftTab) || input.KeyPressed(Key.Left) || input.KeyPressed(Key.Up)) Focus = (Focus + 5) % 6;
        else if (input.released)
        {
            var at = camera.ScreenToWorld(input.screenPosition);
            if (HouseAdService.Hit(at, NotNowCentre, NotNowSize)) NotNow();
            for (var n = 1; n <= 5 && launch != null; n++)
                if (HouseAdService.Hit(at, StarCentre(n), StarSize)) Rate(n);
        }
        return true;
    }

    public bool Click(string handler)
    {
        if (handler == NotNowHandler)
        {
            if (launch != null) NotNow();
            return true;
        }
        if (handler.Length == StarHandler.Length + 1 && handler.StartsWith(StarHandler, StringComparison.Ordinal)
            && handler[^1] is >= '1' and <= '5')
        {
            if (launch != null) Rate(handler[^1] - '0');
            return true;
        }
        return false;
    }

    /// <summary>The centre of star n, 1 to 5, from the left.</summary>
    public static Vector2 StarCentre(int n) => new((n - 3) * StarSpacing, StarRowY);

    private static int? StarKey(FrameInput input)
    {
        for (var i = 0; i < StarKeys.Length; i++)
            if (input.KeyPressed(StarKeys[i])) return i + 1;
        return null;
    }

    private void Rate(int stars)
    {
        Stars = stars;
        CloseDialog();
    }

    private void NotNow()
    {
        Declined++;
        CloseDialog();
    }

    private void CloseDialog()
    {
        launch?.Complete();
        launch = null;
        Save();
    }

    private const string Afresh = "the rating is asked for as if never before";

    private void Load()
    {
        using var doc = SmallFile.Read(path!, log.Log, Afresh, ours: writes, out var stuck);
        if (stuck) writes = false;
        if (doc == null) return;
        try
        {
            var root = doc.RootElement;
            var stars = Number(root, "stars", 5);
            var declined = Number(root, "declined", int.MaxValue);
            Stars = stars;
            Declined = declined;
        }
        catch (InvalidDataException e)
        {
            if (!SmallFile.Report(path!, e.Message, log.Log, Afresh, ours: writes)) writes = false;
        }
    }

    private static int Number(JsonElement root, string name, int max)
    {
        if (!root.TryGetProperty(name, out var v)) return 0;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var n) || n < 0 || n > max)
            throw new InvalidDataException($"\"{name}\" is not a whole number from 0 to {max.ToString(CultureInfo.InvariantCulture)}");
        return n;
    }

    /// <summary>Writes the record whole, as the settings store writes its file; a disk that refuses is told once.</summary>
    private void Save()
    {
        if (path == null || !writes) return;
        var bytes = JsonSerializer.SerializeToUtf8Bytes(new Record(Declined, Stars), ServicesJson.Default.Record);
        if (SmallFile.Write(path, bytes, out var error))
        {
            if (saveFailed) log.Log($"Saved {(global::Twofold.Shown.Path(path))} again");
            saveFailed = false;
            return;
        }
        if (!saveFailed) log.Log($"Cannot save {(global::Twofold.Shown.Path(path))}: {error}; the answer holds for this run");
        saveFailed = true;
    }

    /// <summary>What review.json holds.</summary>
    internal sealed record Record(int Declined, int Stars);
}
