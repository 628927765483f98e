/*
 * Turns a running scene into a single line of JSON and, when asked, puts that text in a file.
 * ToJson reads the scene part by part into one root object: the board and launcher first, then the
 * board component's remaining public fields, which reflection collects once per run, then the
 * cards, preferences, store and log. WriteValue picks the JSON form of each reflected field by its
 * runtime type, and FocusName reduces the open cards to one button name. Write builds the whole
 * text in memory through ToJson before it hands the bytes to storage.
 */
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Twofold.Platform;

namespace Twofold.Desktop.Session;

/// <summary>The game state as one JSON object, for tests and bug reports.</summary>
public static class Dump
{
    // Every public field of the board component, by name: declaration order has no trustworthy source in a native
    // program (no metadata tokens), and a dump must read the same from either build. The board and the launcher are
    // written first in their own form.
    private static readonly FieldInfo[] PlayfieldFields = typeof(Playfield)
        .GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Where(f => f.Name != nameof(Playfield.grid) && f.Name != nameof(Playfield.startBlock) && !typeof(ISoundPlayer).IsAssignableFrom(f.FieldType))
        .OrderBy(f => f.Name, StringComparer.Ordinal)
        .ToArray();

    /// <summary>
    /// Properties follow the order of the calls below, except the reflected board fields, which
    /// come sorted by name, so two dumps of equal state can be compared as text. Calls on the
    /// writer must stay balanced: each start needs its end before the root object closes.
    /// </summary>
    internal static string ToJson(TwofoldScene scene, IReadOnlyList<string> log)
    {
        using var buffer = new MemoryStream();
        // The writer has its own block because disposing it flushes what it still holds; the
        // buffer is complete only after that, so it is read below the block.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false }))
        {
            var pf = scene.Playfield;
            w.WriteStartObject();
            w.WritePropertyName("grid");
            w.WriteStartArray();
            // Columns are the outer array and rows the inner one, so grid[c][r] in the JSON is the
            // same cell as in the code. An empty cell is written as 0, which keeps each column at
            // full length.
            for (var c = 0; c < Playfield.Columns; c++)
            {
                w.WriteStartArray();
                for (var r = 0; r < Playfield.Rows; r++)
                    w.WriteNumberValue(pf.grid[c, r] is { } o ? Names.BoardNumber(o.name) : 0);
                w.WriteEndArray();
            }
            w.WriteEndArray();
            w.WriteNumber("launcher", scene.PoolFall.Shown() is { } launcher ? Names.LauncherNumber(launcher.name) : 0);
            w.WriteNumber("startBlock", pf.startBlock is { } s ? Names.LauncherNumber(s.name) : 0);
            // These names land directly in the root object beside the fixed ones, and the writer
            // does not check for duplicates: a new public field on the board must not share a name
            // with a property written by hand here.
            foreach (var f in PlayfieldFields)
            {
                w.WritePropertyName(f.Name);
                WriteValue(w, f.GetValue(pf));
            }
            w.WriteNumber("bonusScore", scene.BonusText.bonusScore);
            w.WriteNumber("shownScore", scene.ScoreText.score);
            w.WriteNumber("shownBonus", scene.BonusText.score);
            w.WriteNumber("record", scene.RecordText.score);
            w.WriteBoolean("sound", scene.Sound.sound);
            w.WriteBoolean("fullscreen", scene.Display.fullscreen);
            w.WriteNumber("aim", scene.Aim.column);
            w.WriteString("aimBy", scene.Aim.current == AimBy.Keys ? "keys" : "pointer");
            // Where there is no value a null is written rather than leaving the property out, so a
            // reader can rely on the key; focus and hint do the same.
            if (scene.Tooltips.Text is { } tip) w.WriteString("tooltip", tip);
            else w.WriteNull("tooltip");
            w.WriteBoolean("backAccess", scene.Button3.backAccess);
            w.WriteBoolean("white1", scene.Button1.white1.activeInHierarchy);
            w.WriteBoolean("white2", scene.Button2.white2.activeInHierarchy);
            w.WritePropertyName("hints");
            w.WriteStartArray();
            // Lists the indexes of the active children, not a flag for each: with children 0 and 2
            // active it reads [0,2], and with none active [].
            var hints = scene.Buttons12.pool;
            for (var i = 0; i < hints.childCount; i++)
                if (hints.GetChild(i).activeInHierarchy) w.WriteNumberValue(i);
            w.WriteEndArray();
            w.WritePropertyName("buttons");
            w.WriteStartArray();
            // One flag per booster in the scene's order, so here the position tells which booster
            // it is.
            foreach (var b in scene.Boosters) w.WriteBooleanValue(b.Button.interactable);
            w.WriteEndArray();
            var nb = scene.NewBlock;
            w.WriteBoolean("show", nb.show);
            w.WriteBoolean("open", nb.open);
            w.WriteNumber("choice", nb.choice);
            w.WriteNumber("main", nb.main);
            w.WriteStartArray("num");
            foreach (var reached in nb.num) w.WriteBooleanValue(reached);
            w.WriteEndArray();
            w.WriteBoolean("second", nb.second);
            w.WriteNumber("up", nb.up);
            w.WriteNumber("newBlockTimer", nb.timer);
            w.WriteBoolean("mCenter", scene.OptionMoving.mCenter);
            w.WriteBoolean("appReviewON", scene.Blocks.appReviewON);
            w.WriteBoolean("black", scene.Button4.black.activeSelf);
            w.WriteBoolean("rateFailed", scene.ButtonsOption.rateFailed);
            // The column the hint lights up, or null: none asked, "No move", or the hint has gone.
            if (scene.Hint.column == Playfield.NoCell) w.WriteNull("hint");
            else w.WriteNumber("hint", scene.Hint.column);
            w.WriteBoolean("help", scene.Help.open);
            // The abandon question is up; the cards waiting for their turn; where the keys' focus and cursor are.
            w.WriteBoolean("question", scene.Confirmation.open);
            w.WriteNumber("cardsWaiting", scene.CardQueue.Waiting);
            if (FocusName(scene) is { } focus) w.WriteString("focus", focus);
            else w.WriteNull("focus");
            w.WriteStartArray("cursor");
            w.WriteNumberValue(scene.Aim.cursorColumn);
            w.WriteNumberValue(scene.Aim.cursorRow);
            w.WriteEndArray();
            w.WriteStartObject("bestScores");
            // WriteTable writes into the object just opened, so it must add named properties and
            // close whatever it opens; the two flags after it go into the same object.
            scene.BestScores.WriteTable(w);
            w.WriteBoolean("open", scene.BestScores.open);
            w.WriteBoolean("statisticsOpen", scene.StatisticsCard.open);
            w.WriteEndObject();
            var prefs = scene.Preferences;
            w.WriteStartObject("preferences");
            w.WriteBoolean("ads", prefs.ads);
            w.WriteNumber("speed", prefs.speed);
            w.WriteBoolean("reduceMotion", prefs.reduceMotion);
            w.WriteString("theme", Preferences.NameOf(prefs.theme));
            w.WriteBoolean("open", scene.PreferencesCard.open);
            w.WriteEndObject();
            w.WriteBoolean("viewBoard", scene.GameOverCard.viewBoard);
            w.WritePropertyName("store");
            w.WriteStartObject();
            // Integers stay numbers and other values become text, so a stored 5 and a stored "5"
            // can be told apart.
            foreach (var (key, value) in scene.Store.Entries)
            {
                if (value is int i) w.WriteNumber(key, i);
                else w.WriteString(key, value.ToString());
            }
            w.WriteEndObject();
            w.WritePropertyName("log");
            w.WriteStartArray();
            foreach (var line in log) w.WriteStringValue(line);
            w.WriteEndArray();
            // Runs while the root object is still open, so what it writes becomes further
            // properties of the root, and it must leave the nesting as it found it.
            ServiceDump.Write(w, scene);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    /// <summary>Writes the dump whole, so a reader never sees half of it; throws an <see cref="IOException"/> that names the path.</summary>
    public static void Write(string path, TwofoldScene scene, IReadOnlyList<string> log) =>
        Storage.PlainFiles.WriteWhole("the dump", path, Encoding.UTF8.GetBytes(ToJson(scene, log)));

    /// <summary>
    /// Chooses by the boxed value's runtime type. Null, and a type with no case here, such as an
    /// enum or a one-dimensional array of anything but int, comes out as null without an error, so
    /// a board field of a new type needs its own case to show up. Floats must be finite, since the
    /// writer throws on NaN and infinity.
    /// </summary>
    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case float f: w.WriteNumberValue(f); break;
            case string s: w.WriteStringValue(s); break;
            case Vector3 v:
                w.WriteStartArray();
                w.WriteNumberValue(v.X);
                w.WriteNumberValue(v.Y);
                w.WriteNumberValue(v.Z);
                w.WriteEndArray();
                break;
            case int[] a:
                w.WriteStartArray();
                foreach (var x in a) w.WriteNumberValue(x);
                w.WriteEndArray();
                break;
            // Takes a two-dimensional array of any element type, first index outermost: a 2 by 3
            // array holding 1 to 6 gives [[1,2,3],[4,5,6]]. Each element goes back through this
            // method, so it follows the same rules as a single field.
            case Array a when a.Rank == 2:
                w.WriteStartArray();
                for (var c = 0; c < a.GetLength(0); c++)
                {
                    w.WriteStartArray();
                    for (var r = 0; r < a.GetLength(1); r++) WriteValue(w, a.GetValue(c, r));
                    w.WriteEndArray();
                }
                w.WriteEndArray();
                break;
            default: w.WriteNullValue(); break;
        }
    }

    /// <summary>The handler name of the button the keyboard's focus is on, on the topmost card that has one.</summary>
    private static string? FocusName(TwofoldScene scene)
    {
        // The order of these checks is the priority when several cards are open at once. The first
        // open card decides alone: if nothing on it has the focus the result is null, and the
        // cards below are not asked. The panel's focus counts only when none of these cards is
        // open.
        if (scene.Help.open) return scene.Help.CloseHelpButton.HandlerName;
        if (scene.Confirmation.open) return scene.Confirmation.focus.Focused?.HandlerName;
        if (scene.BestScores.open) return scene.BestScores.focus.Focused?.HandlerName;
        if (scene.PreferencesCard.open) return scene.PreferencesCard.focus.Focused?.HandlerName;
        if (scene.StatisticsCard.open) return scene.StatisticsCard.focus.Focused?.HandlerName;
        return scene.PanelFocus.Focused?.HandlerName;
    }
}
