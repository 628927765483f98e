using Twofold.Platform;

namespace Twofold;

/// <summary>Which of the two ways to aim was used last, and so is shown.</summary>
public enum AimBy { Pointer, Keys }

/// <summary>
/// Keyboard play: 1 to 5 aim at a column, Left and Right move the aim, Enter or Space shoot the aimed column.
/// A shot from the keyboard goes through the launcher's own tap test, so every rule that holds a tap holds it too.
/// The aim shows after an aim key and gives way to the pointer as soon as it moves or clicks: only one is ever drawn.
/// While delete or swap is armed the same keys, with Up and Down, move a block cursor over the board instead, and
/// Enter or Space pick the block under it, as a click on it would.
/// </summary>
public sealed class Aim : GameComponent, ILateStep
{
    public const int Centre = 2;

    /// <summary>The aimed column, 0 … 4.</summary>
    public int column = Centre;
    /// <summary>Whether the keys or the pointer aimed last: the renderer lights the column of that one only.</summary>
    public AimBy current = AimBy.Pointer;
    /// <summary>The block cursor's cell, while delete or swap is armed.</summary>
    public int cursorColumn = Centre, cursorRow = Playfield.Rows - 1;
    /// <summary>The cursor is worth showing: a key armed the booster or moved the cursor, and the pointer has not moved or clicked since.</summary>
    public bool cursorShown;
    private bool shoot, pick;
    private long takenFrame = -1;
    // Where the pointer was last seen, so that only a move, or coming into the window, takes the aim back.
    private System.Numerics.Vector2? lastPointer;

    public void LateStep() => Take();

    /// <summary>Whether this frame's keys ask for a shot at <see cref="column"/>.</summary>
    public bool Shoots()
    {
        Take();
        return shoot;
    }

    /// <summary>Whether this frame's keys pick the block under the cursor.</summary>
    public bool Picks()
    {
        Take();
        return pick;
    }

    /// <summary>Where the cursor starts when a booster is armed: on the top block of the aimed column.</summary>
    public void PlaceCursor()
    {
        cursorColumn = column;
        var grid = Scene.Playfield.grid;
        var r = 0;
        while (r < Playfield.Rows - 1 && grid[column, r] == null) r++;
        cursorRow = r;
    }

    // This frame's keys are taken once, by whichever asks first, so the order of the frame's steps does not matter.
    private void Take()
    {
        if (takenFrame == Scene.FrameCount) return;
        takenFrame = Scene.FrameCount;
        var input = Scene.Input;
        shoot = pick = false;
        if (input.pointer is { } at)
        {
            if (lastPointer != at) PointerUsed();
            lastPointer = at;
        }
        if (input.released) PointerUsed();
        // The keys belong to the panel's buttons while it is up.
        if (!Scene.PanelAway) return;
        var fire = input.KeyPressed(Key.Enter) || input.KeyPressed(Key.Space);
        if (Scene.Boosters.Picking)
        {
            var moved = false;
            for (var c = 0; c < Playfield.Columns; c++)
                if (input.KeyPressed(Key.Digit1 + c)) moved = Move(c, cursorRow);
            if (input.KeyPressed(Key.Left)) moved = Move(cursorColumn - 1, cursorRow);
            if (input.KeyPressed(Key.Right)) moved = Move(cursorColumn + 1, cursorRow);
            if (input.KeyPressed(Key.Up)) moved = Move(cursorColumn, cursorRow - 1);
            if (input.KeyPressed(Key.Down)) moved = Move(cursorColumn, cursorRow + 1);
            if (moved || fire) cursorShown = true;
            pick = fire;
            return;
        }
        for (var c = 0; c < Playfield.Columns; c++)
            if (input.KeyPressed(Key.Digit1 + c)) Set(c);
        if (input.KeyPressed(Key.Left)) Set(Math.Max(0, column - 1));
        if (input.KeyPressed(Key.Right)) Set(Math.Min(Playfield.Columns - 1, column + 1));
        if (fire)
        {
            shoot = true;
            current = AimBy.Keys;
        }
    }

    /// <summary>Whether <paramref name="key"/> moves the aim (outside a booster's pick): 1 to 5, Left, Right.</summary>
    public static bool Moves(Key key) => key is >= Key.Digit1 and <= Key.Digit5 or Key.Left or Key.Right;

    private void PointerUsed()
    {
        current = AimBy.Pointer;
        cursorShown = false;
    }

    private bool Move(int c, int r)
    {
        cursorColumn = Math.Clamp(c, 0, Playfield.Columns - 1);
        cursorRow = Math.Clamp(r, 0, Playfield.Rows - 1);
        return true;
    }

    private void Set(int c)
    {
        column = c;
        current = AimBy.Keys;
    }
}
