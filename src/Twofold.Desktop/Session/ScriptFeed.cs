using System.Collections.Concurrent;

namespace Twofold.Desktop.Session;

/// <summary>
/// Script commands for the window, one at a time. A file is read as the commands are needed; standard input
/// is read on a thread of its own, so that the window keeps drawing while it waits for the next line.
/// </summary>
internal sealed class ScriptFeed : IDisposable
{
    public enum State { Ready, Pending, Ended }

    private readonly ScriptSource? source;
    // Commands already read (a replay's), played in turn instead of a source's.
    private readonly IEnumerator<ScriptCommand>? commands;
    private readonly ConcurrentQueue<object> queue = new();
    // Lines read ahead of play: standard input is read no faster than it is played, so an endless input
    // ("yes 'wait 1000'") holds a few lines in memory, not all it can send.
    private const int ReadAhead = 64;
    private readonly SemaphoreSlim room = new(ReadAhead, ReadAhead);
    private readonly bool threaded;
    private volatile bool ended;

    public ScriptFeed(string path) : this(new ScriptSource(path), path == "-") { }

    /// <summary>Commands from <paramref name="source"/>, read on a thread of their own when <paramref name="threaded"/>.</summary>
    internal ScriptFeed(ScriptSource source, bool threaded)
    {
        this.source = source;
        this.threaded = threaded;
        if (!threaded) return;
        var reader = new Thread(ReadAll) { IsBackground = true, Name = "script reader" };
        reader.Start();
    }

    /// <summary>Commands read already, played in turn.</summary>
    public ScriptFeed(IEnumerable<ScriptCommand> commands) => this.commands = commands.GetEnumerator();

    /// <summary>Called on the reader's thread whenever a line has been read or the input has ended, so a resting
    /// display wakes for it. It is set once the reader runs, with a full fence: a display that then finds nothing
    /// queued is sure the reader will call it for the next line, not a stale null.</summary>
    public Action? Arrived
    {
        get => Volatile.Read(ref arrived);
        set => Interlocked.Exchange(ref arrived, value);
    }
    private Action? arrived;

    /// <summary>The next command if one is there; a bad line throws its <see cref="FormatException"/> here.</summary>
    public State Next(out ScriptCommand? command)
    {
        command = null;
        if (commands != null)
        {
            if (!commands.MoveNext()) return State.Ended;
            command = commands.Current;
            return State.Ready;
        }
        if (!threaded)
        {
            command = source!.Next();
            return command == null ? State.Ended : State.Ready;
        }
        // Read the end flag before looking in the queue: the reader sets it only after its last item.
        var end = ended;
        if (queue.TryDequeue(out var item))
        {
            // The error that ends the input took no room: only a command gives its room back.
            if (item is FormatException e) throw new FormatException(e.Message, e);
            room.Release();
            command = (ScriptCommand)item;
            return State.Ready;
        }
        return end ? State.Ended : State.Pending;
    }

    private void ReadAll()
    {
        try
        {
            while (source!.Next() is { } c)
            {
                room.Wait();
                queue.Enqueue(c);
                Arrived?.Invoke();
            }
        }
        catch (FormatException e)
        {
            queue.Enqueue(e);
        }
        catch (IOException e)
        {
            queue.Enqueue(new FormatException(e.Message, e));
        }
        ended = true;
        Arrived?.Invoke();
    }

    // Standard input is left open: the reader thread may still be blocked on it, and the process is ending.
    public void Dispose()
    {
        if (!threaded) source?.Dispose();
        commands?.Dispose();
    }
}
