using Twofold.Desktop.Cli;
using Twofold.Desktop.Session;

namespace Twofold.Tests.Cli;

/// <summary>Standard input as a script: read on a thread of its own, and no faster than it is played.</summary>
public class ScriptFeedTests
{
    /// <summary>What <c>yes 'wait 1000'</c> sends: lines without end, counted as they are read.</summary>
    private sealed class EndlessWaits : TextReader
    {
        private const string Line = "wait 1000\n";
        private int at;
        private int lines;

        public int Lines => Volatile.Read(ref lines);

        public override int Read()
        {
            var ch = Line[at];
            at = (at + 1) % Line.Length;
            if (ch == '\n') Interlocked.Increment(ref lines);
            return ch;
        }
    }

    [Fact]
    public void An_endless_input_is_read_as_far_as_it_is_played_not_into_memory_without_bound()
    {
        var input = new EndlessWaits();
        using var feed = new ScriptFeed(new ScriptSource(input, "-"), threaded: true);
        // Never disposed: the reader's thread may still signal it after the test.
        var arrived = new SemaphoreSlim(0);
        feed.Arrived = () => arrived.Release();
        // Time for the reader to run ahead as far as it will.
        Thread.Sleep(300);
        var ahead = input.Lines;
        Assert.True(ahead < 1000, $"read {ahead} lines ahead of play");
        // Each command played makes room for one more line.
        var played = 0;
        while (played < 200)
        {
            if (feed.Next(out var command) == ScriptFeed.State.Ready)
            {
                Assert.Equal(new ScriptCommand.Wait(1000) { Line = command!.Line }, command);
                played++;
            }
            else Assert.True(arrived.Wait(TimeSpan.FromSeconds(30)), "the reader stopped reading");
        }
        Thread.Sleep(100);
        Assert.InRange(input.Lines, played, played + ahead + 1);
    }

    [Fact]
    public void A_bad_line_after_good_ones_is_its_script_error()
    {
        using var feed = new ScriptFeed(new ScriptSource(new StringReader("tap 0 0\nwait 3\njump\n"), "-"), threaded: true);
        var arrived = new SemaphoreSlim(0);
        feed.Arrived = () => arrived.Release();
        var played = new List<ScriptCommand>();
        var e = Assert.Throws<FormatException>(() =>
        {
            while (true)
            {
                var state = feed.Next(out var command);
                if (state == ScriptFeed.State.Ready) played.Add(command!);
                else if (state == ScriptFeed.State.Ended) return;
                else Assert.True(arrived.Wait(TimeSpan.FromSeconds(30)), "the reader stopped reading");
            }
        });
        Assert.Equal(2, played.Count);
        Assert.StartsWith("script line 3: ", e.Message);
    }
}
