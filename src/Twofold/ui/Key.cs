using Twofold.Platform;

namespace Twofold;

/// <summary>The keys the game reads; the host reports each as pressed in the frame. Ctrl+Z, Ctrl+N, Ctrl+V and Shift+Tab are keys of their own.</summary>
public enum Key
{
    Enter, Escape, Space, M, Left, Right, U, CtrlZ, Digit1, Digit2, Digit3, Digit4, Digit5, F1, F11, H,
    Up, Down, Tab, ShiftTab, D, S, B, CtrlN, F2, CtrlV, V, CtrlComma, T,
}

/// <summary>The game's keys on the frame's input, which knows them only by their codes.</summary>
public static class KeyInput
{
    public static bool KeyPressed(this FrameInput input, Key key) => input.KeyPressed((int)key);
    public static void Press(this FrameInput input, Key key) => input.Press((int)key);
}

/// <summary>The keys by the names scripts and replays give them.</summary>
public static class KeyNames
{
    public static readonly IReadOnlyDictionary<string, Key> ByName = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase)
    {
        ["Enter"] = Key.Enter, ["Escape"] = Key.Escape, ["Space"] = Key.Space, ["M"] = Key.M,
        ["Left"] = Key.Left, ["Right"] = Key.Right, ["U"] = Key.U, ["Ctrl+Z"] = Key.CtrlZ,
        ["1"] = Key.Digit1, ["2"] = Key.Digit2, ["3"] = Key.Digit3, ["4"] = Key.Digit4, ["5"] = Key.Digit5,
        ["F1"] = Key.F1, ["F11"] = Key.F11, ["H"] = Key.H,
        ["Up"] = Key.Up, ["Down"] = Key.Down, ["Tab"] = Key.Tab, ["Shift+Tab"] = Key.ShiftTab,
        ["D"] = Key.D, ["S"] = Key.S, ["B"] = Key.B, ["Ctrl+N"] = Key.CtrlN, ["F2"] = Key.F2,
        ["Ctrl+V"] = Key.CtrlV, ["V"] = Key.V, ["Ctrl+,"] = Key.CtrlComma, ["T"] = Key.T,
    };

    /// <summary>Every key with its name, in the order above, for writing them.</summary>
    public static readonly (string Name, Key Key)[] All = ByName.Select(p => (p.Key, p.Value)).ToArray();

    /// <summary>The keys a replay records: all but Ctrl+V, which only reads the clipboard and asks to watch a code,
    /// never touches the game, and in a replay would open whatever the watcher has copied.</summary>
    public static readonly (string Name, Key Key)[] Recorded = All.Where(k => k.Key != Key.CtrlV).ToArray();
}
