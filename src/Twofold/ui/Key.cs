using Twofold.Platform;

namespace Twofold;

/// <summary>The keys the game reads; the host reports each as pressed in the frame. Ctrl+Z, Ctrl+N and Shift+Tab are keys of their own.</summary>
public enum Key
{
    Enter, Escape, Space, M, Left, Right, U, CtrlZ, Digit1, Digit2, Digit3, Digit4, Digit5, F1, F11, H,
    Up, Down, Tab, ShiftTab, D, S, B, CtrlN, F2,
}

/// <summary>The game's keys on the frame's input, which knows them only by their codes.</summary>
public static class KeyInput
{
    public static bool KeyPressed(this FrameInput input, Key key) => input.KeyPressed((int)key);
    public static void Press(this FrameInput input, Key key) => input.Press((int)key);
}
