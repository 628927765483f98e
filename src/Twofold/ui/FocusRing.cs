using Twofold.Platform;

namespace Twofold;

/// <summary>
/// The keyboard focus of a card: one of its buttons, in a fixed order. Tab, Down and Right move it forward,
/// Shift+Tab, Up and Left back, wrapping round; Enter or Space press it. Only shown, interactable buttons take focus.
/// A card laid out in rows (<see cref="InRows"/>) takes the arrows as a grid: Up and Down to the row above or below,
/// to the button nearest across, and Left and Right along the row.
/// </summary>
public sealed class FocusRing(params Button[] order)
{
    private int index = -1;
    // The row of each button in the order, when the card has rows.
    private int[]? rows;

    /// <summary>Lays the buttons out in rows, one number for each button in the order, top row first.</summary>
    public FocusRing InRows(params int[] rowOfEach)
    {
        if (rowOfEach.Length != order.Length) throw new ArgumentException("one row for each button", nameof(rowOfEach));
        rows = rowOfEach;
        return this;
    }

    /// <summary>The buttons in focus order.</summary>
    public IReadOnlyList<Button> Order => order;

    /// <summary>The focused button; when the one that had focus can no longer take it, the next that can.</summary>
    public Button? Focused
    {
        get
        {
            if (index >= 0 && Takes(order[index])) return order[index];
            var next = Step(index < 0 ? -1 : index, 1);
            return next < 0 ? null : order[next];
        }
    }

    /// <summary>Puts the focus on <paramref name="button"/>, or on the first button that can take it.</summary>
    public void Reset(Button? button = null) => index = button == null ? -1 : IndexOf(button);

    /// <summary>Reads this frame's keys: moves the focus or presses it. True when a key of the ring was pressed.</summary>
    public bool Take(FrameInput input)
    {
        if (rows != null && TakeArrows(input, rows)) return true;
        var forward = input.KeyPressed(Key.Tab) || input.KeyPressed(Key.Down) || input.KeyPressed(Key.Right);
        var back = input.KeyPressed(Key.ShiftTab) || input.KeyPressed(Key.Up) || input.KeyPressed(Key.Left);
        var press = input.KeyPressed(Key.Enter) || input.KeyPressed(Key.Space);
        if (!forward && !back && !press) return false;
        var from = Focused is { } f ? IndexOf(f) : -1;
        if (forward != back)
        {
            var to = Step(from, forward ? 1 : -1);
            if (to >= 0) index = to;
        }
        else if (press && from >= 0) order[from].Press();
        return true;
    }

    // The arrows on a card with rows: true when one was pressed.
    private bool TakeArrows(FrameInput input, int[] rowOf)
    {
        int down = (input.KeyPressed(Key.Down) ? 1 : 0) - (input.KeyPressed(Key.Up) ? 1 : 0);
        int right = (input.KeyPressed(Key.Right) ? 1 : 0) - (input.KeyPressed(Key.Left) ? 1 : 0);
        var arrows = input.KeyPressed(Key.Down) || input.KeyPressed(Key.Up) || input.KeyPressed(Key.Right) || input.KeyPressed(Key.Left);
        if (!arrows) return false;
        if (input.KeyPressed(Key.Tab) || input.KeyPressed(Key.ShiftTab) || input.KeyPressed(Key.Enter) || input.KeyPressed(Key.Space))
            return false;
        var from = Focused is { } f ? IndexOf(f) : -1;
        if (from < 0) return true;
        if (down != 0)
        {
            // The next row that has a button to take it, wrapping round, and in it the button nearest across.
            var rowCount = rowOf.Max() + 1;
            var x = order[from].Owner.position.X;
            for (var step = 1; step < rowCount; step++)
            {
                var row = ((rowOf[from] + down * step) % rowCount + rowCount) % rowCount;
                var best = -1;
                for (var i = 0; i < order.Length; i++)
                    if (rowOf[i] == row && Takes(order[i])
                        && (best < 0 || MathF.Abs(order[i].Owner.position.X - x) < MathF.Abs(order[best].Owner.position.X - x)))
                        best = i;
                if (best < 0) continue;
                index = best;
                break;
            }
        }
        else if (right != 0)
        {
            // Along the row, to the nearest button on that side that takes focus; none at its end.
            var x = order[from].Owner.position.X;
            var best = -1;
            for (var i = 0; i < order.Length; i++)
            {
                var dx = (order[i].Owner.position.X - x) * right;
                if (i == from || rowOf[i] != rowOf[from] || dx <= 0 || !Takes(order[i])) continue;
                if (best < 0 || dx < (order[best].Owner.position.X - x) * right) best = i;
            }
            if (best >= 0) index = best;
        }
        return true;
    }

    // By reference: asked every frame, where Array.IndexOf would go through the generic equality comparer.
    private int IndexOf(Button button)
    {
        for (var i = 0; i < order.Length; i++)
            if (ReferenceEquals(order[i], button)) return i;
        return -1;
    }

    private static bool Takes(Button b) => b.interactable && b.Owner.activeInHierarchy;

    // The next button from `from` in the direction that can take focus, wrapping; -1 when none can.
    private int Step(int from, int direction)
    {
        var n = order.Length;
        var start = from >= 0 ? from : direction > 0 ? -1 : n;
        for (var i = 1; i <= n; i++)
        {
            var at = ((start + direction * i) % n + n) % n;
            if (Takes(order[at])) return at;
        }
        return -1;
    }
}
