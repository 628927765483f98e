/*
 * Scans the methods of the game's assembly for calls that write the settings store, and fails if
 * one sits in a method outside Writers. The helpers of DesktopLayeringTests supply each type's
 * methods and the members their bodies refer to. Offenders gather in a sorted set, so one run
 * reports them together. A new writer has to be entered in Writers by name.
 */
using Twofold.Platform;
using Twofold.Tests.Platform;

namespace Twofold.Tests.Game;

public class OneSaveTests
{
    // The saved game's writers. The look-ahead writes a scratch copy of the game, and a replay's text its own start
    // position: neither is the save.
    private static readonly HashSet<string> Writers =
    [
        "Playfield.SaveGame", "Playfield.SavePart", "Playfield.Finish", "Playfield.SaveSound", "Playfield.SaveBonus",
        "Playfield.SaveReplayed", "Playfield.SaveReviewed", "Playfield.SaveDaily", "Playfield.Forget", "Playfield.WipeStore",
        "Playfield.WriteKept", "LookAhead.Copy", "ReplayText.Read",
    ];

    [Fact]
    public void Only_the_save_writes_the_store()
    {
        // Only the calls that change keys count; reads and Commit may come from anywhere.
        var writes = typeof(ISettingsStore).GetMethods().Where(m => m.Name is "SetInt" or "SetString" or "DeleteAll")
            .Select(m => m.Name).ToHashSet();
        var wrong = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in typeof(Playfield).Assembly.GetTypes())
            foreach (var method in DesktopLayeringTests.Methods(type))
            {
                if (method.GetMethodBody() is not { } body) continue;
                // A method of a nested type is charged to the outermost type, the form Writers
                // uses.
                var outer = type;
                while (outer.DeclaringType != null) outer = outer.DeclaringType;
                var name = $"{outer.Name}.{method.Name}";
                foreach (var (_, member) in DesktopLayeringTests.Operands(method, body))
                    if (member is System.Reflection.MethodInfo m && writes.Contains(m.Name) && typeof(ISettingsStore).IsAssignableFrom(m.DeclaringType)
                        && !Writers.Contains(name))
                        wrong.Add($"{name} calls {m.Name}");
            }
        Assert.True(wrong.Count == 0, "the store is written outside the save:\n" + string.Join("\n", wrong));
    }
}
