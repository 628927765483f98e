namespace Twofold.Platform;

/// <summary>
/// Work that may take longer than a frame (packing a code, asking another program for the clipboard), done away from
/// the game's frames; the game looks at it once a frame until it is done.
/// </summary>
public sealed class Job<T>
{
    private readonly Task<T>? task;
    private readonly T? result;

    private Job(Task<T>? task, T? result)
    {
        this.task = task;
        this.result = result;
    }

    /// <summary>Work already done.</summary>
    public static Job<T> Finished(T result) => new(null, result);

    /// <summary>Work under way as a task.</summary>
    public static Job<T> Of(Task<T> task) => new(task, default);

    public bool Done => task?.IsCompleted ?? true;

    /// <summary>What the work came to once done; the type's default for work that failed or was cancelled.</summary>
    public T? Result => task == null ? result : task.IsCompletedSuccessfully ? task.Result : default;

    /// <summary>The work was cancelled: the game is quitting.</summary>
    public bool Cancelled => task?.IsCanceled == true;

    /// <summary>Why the work failed, in a few words; null when it did not.</summary>
    public string? Failure => task?.Exception?.InnerException?.Message;
}

/// <summary>Where the game's longer work runs. The work is given a token that is cancelled when the game quits.</summary>
public interface IWork
{
    Job<T> Start<T>(Func<CancellationToken, T> work);
}

/// <summary>Does the work at once, in the frame that asks: headless runs, bots and tests, whose frames must come out
/// the same every time.</summary>
public sealed class InlineWork(CancellationToken quit) : IWork
{
    public Job<T> Start<T>(Func<CancellationToken, T> work)
    {
        try
        {
            return Job<T>.Finished(work(quit));
        }
        catch (OperationCanceledException)
        {
            return Job<T>.Finished(default!);
        }
    }
}

/// <summary>Does the work on the thread pool, so that a window goes on drawing and answering meanwhile.</summary>
public sealed class ThreadWork(CancellationToken quit) : IWork
{
    public Job<T> Start<T>(Func<CancellationToken, T> work) => Job<T>.Of(Task.Run(() => work(quit), quit));
}
