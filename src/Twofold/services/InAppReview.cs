using Twofold.Platform;

namespace Twofold;

/// <summary>
/// The store's in-app review request, asked when the first block 12 is confirmed. Its flow runs across frames
/// and the game never waits for it: play goes on, and what the player answers the game never learns.
/// </summary>
public sealed class InAppReview : GameComponent, IUnderway
{
    public const string Idle = "idle", Requesting = "requesting", Launching = "launching";

    /// <summary>The review service's client, made anew for each request.</summary>
    public IReviewClient? _reviewManager;
    /// <summary>What the request returned and the launch needs; empty outside a running flow.</summary>
    public ReviewInfo? _playReviewInfo;
    /// <summary><see cref="Idle"/>, <see cref="Requesting"/> or <see cref="Launching"/>.</summary>
    public string state = Idle;

    private IEnumerator<PendingOperation>? routine;
    // Never completed: while the flow yields it, only the card queue moves the flow on.
    private readonly PendingOperation waitingTurn = new();
    private Action? launchTurn;
    private long waitingSince;

    /// <summary>
    /// A frame with no input would move the flow on: its request is pending, or the operation it waits on is done.
    /// While the store's dialog waits for the player's answer, nothing is under way.
    /// </summary>
    public bool Underway =>
        routine != null && (state == Requesting && routine.Current != waitingTurn || routine.Current.IsDone) || Scene.Services.Review.Busy;

    /// <summary>Starts the review flow; the press handler a control can be bound to.</summary>
    public void Review() => OpenReview();

    /// <summary>Starts the review flow, unless one is running.</summary>
    public void OpenReview()
    {
        if (routine != null) return;
        routine = Flow();
        Resume();
    }

    /// <summary>The review flow: request, then launch; each step waits for its operation, in a later frame.</summary>
    private IEnumerator<PendingOperation> Flow()
    {
        _reviewManager = Scene.Services.Review.CreateClient();
        state = Requesting;
        var request = _reviewManager.RequestReviewFlow();
        yield return request;
        // An error ends the flow: nothing is shown, nothing is retried.
        if (request.Error != ReviewErrorCode.NoError || request.Result == null) yield break;
        _playReviewInfo = request.Result;
        // The dialog waits for its turn, as every card does: no popup up, the board still. The queue resumes the
        // flow itself, at the start of a frame, so the dialog takes that frame's input.
        Scene.CardQueue.Open(launchTurn ??= Resume);
        yield return waitingTurn;
        state = Launching;
        yield return _reviewManager.LaunchReviewFlow(_playReviewInfo);
        // What the launch reports is not examined.
        _playReviewInfo = null;
    }

    public override void Update()
    {
        if (routine == null || Scene.FrameCount <= waitingSince || !routine.Current.IsDone) return;
        Resume();
    }

    private void Resume()
    {
        waitingSince = Scene.FrameCount;
        if (routine!.MoveNext()) return;
        routine = null;
        state = Idle;
    }
}
