using Twofold.Platform;

namespace Twofold.Tests;

/// <summary>A clipboard that never takes a text and holds none, as one a display refuses; it counts the tries.</summary>
public sealed class RefusingClipboard : IClipboard
{
    public int Tries { get; private set; }

    public Job<bool> SetText(string text)
    {
        Tries++;
        return Job<bool>.Finished(false);
    }

    public Job<string?> GetText(int maxChars) => Job<string?>.Finished(null);
}

/// <summary>
/// Work and a clipboard whose jobs finish only when the test says: what a window's threads and another program's
/// clipboard do in their own time. Each job runs on a thread of its own, given the quit token.
/// </summary>
public sealed class HeldWork : IWork, IClipboard, IDisposable
{
    private readonly CancellationTokenSource quit = new();
    private readonly List<TaskCompletionSource> gates = [];
    private readonly List<Task> tasks = [];

    /// <summary>What the clipboard holds; a set text replaces it once its job is let through.</summary>
    public string? Text { get; set; }

    /// <summary>Jobs started so far.</summary>
    public int Started { get; private set; }

    public Job<T> Start<T>(Func<CancellationToken, T> work)
    {
        var gate = Gate();
        var token = quit.Token;
        var task = Task.Run(async () =>
        {
            await gate.Task.WaitAsync(token);
            return work(token);
        }, token);
        lock (gates) tasks.Add(task);
        return Job<T>.Of(task);
    }

    public Job<bool> SetText(string text) => Start(_ =>
    {
        Text = text;
        return true;
    });

    public Job<string?> GetText(int maxChars) => Start(_ => Text is { } t && t.Length > maxChars ? t[..(maxChars + 1)] : Text);

    /// <summary>Lets every job started so far go on, and waits until they are done.</summary>
    public void Release()
    {
        TaskCompletionSource[] now;
        Task[] running;
        lock (gates) (now, running) = ([.. gates], [.. tasks]);
        foreach (var g in now) g.TrySetResult();
        Settle(running);
    }

    /// <summary>The game quits: every job not yet done is cancelled, and has ended when this returns.</summary>
    public void Quit()
    {
        quit.Cancel();
        Task[] running;
        lock (gates) running = [.. tasks];
        Settle(running);
    }

    private static void Settle(Task[] running)
    {
        try
        {
            Task.WaitAll(running, TimeSpan.FromSeconds(30));
        }
        catch (AggregateException)
        {
            // Cancelled or failed: the game sees it through the job.
        }
    }

    private TaskCompletionSource Gate()
    {
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (gates) gates.Add(gate);
        Started++;
        return gate;
    }

    public void Dispose() => quit.Dispose();
}
