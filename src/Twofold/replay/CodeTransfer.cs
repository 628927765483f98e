using Twofold.Platform;

namespace Twofold;

/// <summary>
/// Copy code and Open code, away from the game's frames: a code is packed, then put on the clipboard; the clipboard is
/// read, then what it holds is unpacked. Each step is a job the host runs (on a thread in a window, at once in the
/// frame headless), looked at once a frame until it is done; each is bounded in time, and a quit ends them. The game
/// plays on meanwhile, and none of it touches the game in play.
/// </summary>
public sealed class CodeTransfer : GameComponent, IUnderway
{
    /// <summary>A code is packed beside its game this long at most, then alone: longer, but at once. The longest
    /// game packs in about a second.</summary>
    public static readonly TimeSpan PackAlongFor = TimeSpan.FromSeconds(5);

    private Job<string?>? packing;
    private Job<bool>? copying;
    private int copyRow = -1;
    private Job<string?>? pasting;
    private Job<OpenCode.Reading?>? reading;

    /// <summary>The best-scores row whose code is being packed or put on the clipboard; -1 while none is.</summary>
    public int CopyingRow => copyRow;

    /// <summary>The clipboard is being read, or what it held unpacked.</summary>
    public bool Opening => pasting != null || reading != null;

    bool IUnderway.Underway => copyRow >= 0 || Opening;

    /// <summary>Packs <paramref name="replay"/>, row <paramref name="row"/>'s, and puts its code on the clipboard;
    /// "Code copied" once the clipboard holds it. One copy at a time.</summary>
    public void Copy(int row, string replay)
    {
        if (copyRow >= 0)
        {
            Scene.Log.Log($"Copy code: still copying the code of best score {Place(copyRow)}");
            return;
        }
        copyRow = row;
        var playAlong = Scene.Services.PlayAlong;
        packing = Scene.Services.Work.Start<string?>(quit => Pack(replay, playAlong, quit));
        Advance();
    }

    /// <summary>Reads the clipboard and unpacks its code, which then asks to be watched; anything else says why not.</summary>
    public void Open()
    {
        if (Opening) return;
        pasting = Scene.Services.Clipboard.GetText(ReplayCode.MaxLength);
        Advance();
    }

    public override void Update() => Advance();

    // Takes each job that is done on to its next step; work done at once goes through every step in the frame that asked.
    private void Advance()
    {
        if (packing is { Done: true } packed)
        {
            packing = null;
            if (packed.Result is { } code) copying = Scene.Services.Clipboard.SetText(code);
            else
            {
                // Nothing to say when the game is quitting.
                if (packed.Failure is { } why)
                {
                    Scene.Log.Warn($"Copy code: the code of best score {Place(copyRow)} could not be made: {why}");
                    Scene.Notice.Show(BestScores.NotCopied);
                }
                copyRow = -1;
            }
        }
        if (copying is { Done: true } copied)
        {
            copying = null;
            var place = Place(copyRow);
            copyRow = -1;
            if (copied.Result)
            {
                Scene.Log.Log($"Copy code: the code of best score {place} is on the clipboard");
                Scene.Notice.Show(BestScores.CodeCopied);
            }
            else
            {
                Scene.Log.Warn($"Copy code: the clipboard did not take the code of best score {place}");
                Scene.Notice.Show(BestScores.NotCopied);
            }
        }
        if (pasting is { Done: true } pasted)
        {
            pasting = null;
            var text = pasted.Result;
            var playAlong = Scene.Services.PlayAlong;
            if (pasted.Failure is { } why) Scene.OpenCode.Opened(new(null, OpenCode.NoAnswer, "the clipboard cannot be read: " + why));
            else if (!pasted.Cancelled) reading = Scene.Services.Work.Start<OpenCode.Reading?>(quit => OpenCode.Read(text, playAlong, quit));
        }
        if (reading is { Done: true } read)
        {
            reading = null;
            // Nothing when the game is quitting.
            if (read.Result is { } outcome) Scene.OpenCode.Opened(outcome);
            else if (read.Failure is { } why) Scene.OpenCode.Opened(new(null, OpenCode.Damaged, "the clipboard's text could not be read: " + why));
        }
    }

    /// <summary>The row's code packed beside its game, or alone once that takes longer than <paramref name="within"/>
    /// (<see cref="PackAlongFor"/> unless given); an <see cref="OperationCanceledException"/> when the game quits first.</summary>
    internal static string Pack(string replay, ReplayPlayAlongFactory? playAlong, CancellationToken quit, TimeSpan? within = null)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(quit);
        limit.CancelAfter(within ?? PackAlongFor);
        try
        {
            return ReplayCode.Encode(replay, playAlong, limit.Token);
        }
        catch (OperationCanceledException) when (!quit.IsCancellationRequested)
        {
            return ReplayCode.Encode(replay, null, quit);
        }
    }

    private static string Place(int row) => (row + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
