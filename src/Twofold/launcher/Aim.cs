using Twofold.Platform;

namespace Twofold;

/// <summary>
/// Keyboard play: 1 to 5 aim at a column, Left and Right move the aim, Enter or Space shoot the aimed column.
/// A shot from the keyboard goes through the launcher's own tap test, so every rule that holds a tap holds it too.
/// </summary>
public sealed class Aim : GameComponent, ILateStep
{
    public const int Centre = 2;

    /// <summary>The aimed column, 0 … 4.</summary>
    public int column = Centre;
    /// <summary>A key has aimed since the start: the aim is worth showing.</summary>
    public bool shown;
    private bool shoot;
    private long takenFrame = -1;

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
        for (var c = 0; c < Playfield.Columns; c++)
            if (input.KeyPressed(Key.Digit1 + c)) Set(c);
        if (input.KeyPressed(Key.Left)) Set(Math.Max(0, column - 1));
        if (input.KeyPressed(Key.Right)) Set(Math.Min(Playfield.Columns - 1, column + 1));
        if (input.KeyPressed(Key.Enter) || input.KeyPressed(Key.Space))
        {
            shoot = true;
            shown = true;
        }
    }

    private void Set(int c)
    {
        column = c;
        shown = true;
    }
}
