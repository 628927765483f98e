using Twofold.Platform;

namespace Twofold;

/// <summary>
/// The keyboard focus of a card: one of its buttons, in a fixed order. Tab, Down and Right move it forward,
/// Shift+Tab, Up and Left back, wrapping round; Enter or Space press it. Only shown, interactable buttons take focus.
/// </summary>
public sealed class FocusRing(params Button[] order)
{
    private int index = -1;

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
