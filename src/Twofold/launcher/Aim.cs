using Twofold.Platform;

namespace Twofold;

/// <summary>Which of the two ways to aim was used last, and so is shown.</summary>
public enum AimBy { Pointer, Keys }

/// <summary>
/// Keyboard play: 1 to 5 aim at a column, Left and Right move the aim, Enter or Space shoot the aimed column.
/// A shot from the keyboard goes through the launcher's own tap test, so every rule that holds a tap holds it too.
/// The aim shows after an aim key and gives way to the pointer as soon as it moves or clicks: only one is ever drawn.
/// </summary>
public sealed class Aim : GameComponent, ILateStep
{
    public const int Centre = 2;

    /// <summary>The aimed column, 0 … 4.</summary>
    public int column = Centre;
    /// <summary>Whether the keys or the pointer aimed last: the renderer lights the column of that one only.</summary>
    public AimBy current = AimBy.Pointer;
    private bool shoot;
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

    // This frame's keys are taken once, by whichever asks first, so the order of the frame's steps does not matter.
    private void Take()
    {
        if (takenFrame == Scene.FrameCount) return;
        takenFrame = Scene.FrameCount;
        var input = Scene.Input;
        shoot = false;
        if (input.pointer is { } at)
        {
            if (lastPointer != at) current = AimBy.Pointer;
            lastPointer = at;
        }
        if (input.released) current = AimBy.Pointer;
        for (var c = 0; c < Playfield.Columns; c++)
            if (input.KeyPressed(Key.Digit1 + c)) Set(c);
        if (input.KeyPressed(Key.Left)) Set(Math.Max(0, column - 1));
        if (input.KeyPressed(Key.Right)) Set(Math.Min(Playfield.Columns - 1, column + 1));
        if (input.KeyPressed(Key.Enter) || input.KeyPressed(Key.Space))
        {
            shoot = true;
            current = AimBy.Keys;
        }
    }

    private void Set(int c)
    {
        column = c;
        current = AimBy.Keys;
    }
}
