/*
 * Checks the settings store at the level of its file: what is written, when, and what happens when
 * it cannot be. FileSettingsStore.Open takes a lock on the directory, clears leftover temporary
 * files and loads settings.json; the setters change values in memory, FlushIfDirty writes them if
 * something changed, and Dispose does a last flush and frees the lock. Tests therefore close one
 * store before opening the next on the same directory. Many delete the file and look whether it
 * comes back to tell if a write took place. The WriteFault cases make real saves fail and drive
 * one store through failure, retry and recovery.
 */
using Twofold.Desktop.Session;
using Twofold.Desktop.Storage;
using Twofold.Platform;

namespace Twofold.Tests.Storage;

public class FileSettingsStoreTests
{
    [Fact]
    public void Ints_and_strings_come_back_as_they_were_saved()
    {
        using var d = new DataDir();
        // The extremes of int, a negative, a zero and keys made of digits, which must stay strings
        // and keep their leading zero.
        var ints = new (string, object)[] { ("Score", int.MaxValue), ("Bonus", int.MinValue), ("00", 0), ("46", -1), ("Sound", 1) };
        string[] texts = ["", "plain", "quotes \" and \\ backslash, a\nnewline, a\ttab", "é, 漢字, 😀", "</script> & 'single' \u0000 \u001f"];
        foreach (var text in texts)
        {
            // There is no explicit flush: closing the store is what saves. All rounds share one
            // directory, so each text also overwrites the one before.
            using (var store = FileSettingsStore.Open(d.Dir, new MemoryLog()))
            {
                foreach (var (key, value) in ints) store.SetInt(key, (int)value);
                store.SetString(SaveKeys.Review, text);
            }
            var log = new MemoryLog();
            using var again = FileSettingsStore.Open(d.Dir, log);
            // Entries come back in ordinal key order, hence the sorting of the expected ones: 00,
            // 46, Bonus, Review, Score, Sound.
            Assert.Equal(ints.Append(("Review", text)).OrderBy(e => e.Item1, StringComparer.Ordinal), again.Entries.Select(e => (e.Key, e.Value)));
            Assert.Empty(log.Lines);
        }
    }

    [Fact]
    public void The_file_is_indented_in_ordinal_key_order_and_ends_with_a_newline()
    {
        using var d = new DataDir();
        using (var store = FileSettingsStore.Open(d.Dir, new MemoryLog()))
        {
            store.SetString("b", "é<");
            store.SetInt("a", 1);
            store.SetInt("A", 2);
            store.SetInt("9", 3);
            store.SetInt(SaveKeys.Cell(1, 0), 4);
        }
        Assert.Equal("{\n  \"10\": 4,\n  \"9\": 3,\n  \"A\": 2,\n  \"a\": 1,\n  \"b\": \"é<\"\n}\n", File.ReadAllText(d.Settings));
    }

    [Fact]
    public void Nothing_is_written_when_nothing_changed()
    {
        using var d = new DataDir();
        using var store = FileSettingsStore.Open(d.Dir, new MemoryLog());
        store.FlushIfDirty();
        Assert.False(File.Exists(d.Settings), "a fresh store with no change wrote a file");

        store.SetInt(SaveKeys.Score, 5);
        store.SetString(SaveKeys.Review, "x");
        store.FlushIfDirty();
        Assert.True(File.Exists(d.Settings));

        // A write now would bring the file back.
        File.Delete(d.Settings);
        // Setting a value equal to the one held does not count as a change, so the flushes below
        // have nothing to do.
        store.SetInt(SaveKeys.Score, 5);
        store.SetString(SaveKeys.Review, "x");
        store.FlushIfDirty();
        store.FlushIfDirty();
        Assert.False(File.Exists(d.Settings), "setting the same values again wrote the file");

        store.SetInt(SaveKeys.Score, 6);
        store.FlushIfDirty();
        Assert.Equal(6, d.ReadSettings()[SaveKeys.Score]);
        File.Delete(d.Settings);
        // Disposal flushes too, but only what is unsaved, and the 6 was saved before the file was
        // deleted.
        store.Dispose();
        Assert.False(File.Exists(d.Settings), "quitting with nothing changed wrote the file");
    }

    [Fact]
    public void A_store_opened_from_a_file_and_left_alone_does_not_rewrite_it()
    {
        using var d = new DataDir();
        // Compact and without a final newline, unlike the store's own output, so even a rewrite
        // with the same values would show.
        const string handWritten = "{\"Score\":5,\"Sound\":1}";
        d.Write(handWritten);
        using (var store = FileSettingsStore.Open(d.Dir, new MemoryLog()))
        {
            store.SetInt(SaveKeys.Score, 5);
            store.FlushIfDirty();
        }
        Assert.Equal(handWritten, File.ReadAllText(d.Settings));
    }

    [Fact]
    public void Checking_for_changes_allocates_nothing()
    {
        using var d = new DataDir();
        using var store = FileSettingsStore.Open(d.Dir, new MemoryLog());
        store.SetInt(SaveKeys.Score, 1);
        // The first flush saves the change and the second takes the idle path once, so that
        // allocations of a first run are not measured.
        store.FlushIfDirty();
        store.FlushIfDirty();
        // Counted for this thread only, so tests running on other threads do not disturb the
        // figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            store.SetInt(SaveKeys.Score, 1);
            store.FlushIfDirty();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Frames_of_a_game_that_do_not_save_allocate_nothing_and_write_nothing()
    {
        using var d = new DataDir();
        using var game = new TestGame(1, dataDir: d.Dir);
        game.Tap(0, 0);
        // Let the shot land and everything settle, and run each idle path once.
        for (var i = 0; i < 1500; i++) game.Frame();
        Assert.True(File.Exists(d.Settings), "the landed shot was not saved");
        // With the file gone, any write in the measured frames would bring it back.
        File.Delete(d.Settings);

        // The loop calls Frame as it is played, so any allocation in a frame counts, not just one
        // in the store.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 500; i++) game.Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(File.Exists(d.Settings), "an idle frame wrote the file");
    }

    [Fact]
    public void Temporary_files_left_by_a_cut_short_save_are_removed_and_never_loaded()
    {
        using var d = new DataDir();
        d.Write("{\"Score\": 5}");
        // Valid JSON with another score on purpose: if it were loaded, the score would be 999 and
        // not 5.
        File.WriteAllText(d["settings.json.tmp-1"], "{\"Score\": 999}");
        File.WriteAllText(d["settings.json.tmp-4242"], "{\"Sco");
        File.WriteAllText(d["settings.json.bad"], "kept");
        File.WriteAllText(d["notes.txt"], "mine");
        var log = new MemoryLog();

        using var store = FileSettingsStore.Open(d.Dir, log);

        Assert.Equal(5, store.GetInt(SaveKeys.Score));
        // Only names with .tmp- and a number go; the .bad file and the unrelated note stay.
        Assert.Equal(["notes.txt", "settings.json", "settings.json.bad"], d.Names());
        Assert.Equal(
        [
            "Removed settings.json.tmp-1, left by a save that was cut short",
            "Removed settings.json.tmp-4242, left by a save that was cut short",
        ], log.Lines);
    }

    [Fact]
    public void A_second_store_on_the_same_directory_is_refused_until_the_first_is_closed()
    {
        using var d = new DataDir();
        // Held without using, because the test closes it halfway to free the lock.
        var first = FileSettingsStore.Open(d.Dir, new MemoryLog());
        first.SetInt(SaveKeys.Score, 5);
        first.FlushIfDirty();
        var before = File.ReadAllBytes(d.Settings);
        // The second one must not even tidy up: the first may be writing this very file.
        File.WriteAllText(d["settings.json.tmp-1"], "{}");
        var log = new MemoryLog();

        // The trailing slash gives the same directory another spelling. It must still be refused,
        // and the message names the path without the slash.
        var e = Assert.Throws<StoreLockedException>(() => FileSettingsStore.Open(d.Dir + "/", log));
        Assert.Equal($"Twofold is already running with the data directory {d.Dir}", e.Message);
        // No line here means no clean-up was attempted, since removing a leftover is logged.
        Assert.Empty(log.Lines);
        Assert.True(File.Exists(d["settings.json.tmp-1"]));
        Assert.Equal(before, File.ReadAllBytes(d.Settings));

        first.Dispose();
        using var next = FileSettingsStore.Open(d.Dir, log);
        Assert.Equal(5, next.GetInt(SaveKeys.Score));
    }

    [Fact]
    public void A_second_game_session_on_the_same_directory_is_refused()
    {
        using var d = new DataDir();
        using var game = new TestGame(1, dataDir: d.Dir);
        // The exception passes through the session unchanged, so the caller can tell a locked
        // directory from other failures.
        Assert.Throws<StoreLockedException>(() => new TestGame(2, dataDir: d.Dir));
    }

    [Fact]
    public void Two_games_on_a_directory_that_cannot_be_locked_both_play_and_neither_writes()
    {
        using var d = new DataDir();
        d.Write("{\"Score\": 5}");
        // As when the disk has no free inodes: no lock file can be made, and none is there to open.
        Directory.CreateDirectory(d[FileSettingsStore.LockFileName]);
        var before = File.ReadAllBytes(d.Settings);
        using var first = new TestGame(1, dataDir: d.Dir);
        // Both sessions are open at once. Without a lock neither can know about the other, so
        // neither is refused and neither may save.
        using var second = new TestGame(2, dataDir: d.Dir);
        foreach (var game in new[] { first, second })
        {
            game.Tap(0, 0);
            for (var i = 0; i < 120; i++) game.Frame();
            // Disposed inside the loop so that a last save on closing would be caught too. The
            // using declarations dispose each game a second time, which has to be harmless.
            game.Dispose();
            var told = game.LogLines.Where(l => l.StartsWith("Cannot save ", StringComparison.Ordinal)).ToArray();
            Assert.Equal([$"Cannot save {d.Settings}: the data directory cannot be locked (Access to the path is denied), so another copy of the game could be using it; playing on without saving"], told);
        }
        Assert.Equal(before, File.ReadAllBytes(d.Settings));
        // Lists the directory itself because Names would hide settings.lock, here the directory
        // that blocks the lock.
        Assert.Equal(["settings.json", "settings.lock"], Directory.EnumerateFileSystemEntries(d.Dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_settings_json_that_links_to_a_save_elsewhere_is_written_through_and_stays_a_link()
    {
        using var d = new DataDir();
        using var elsewhere = new DataDir();
        var target = elsewhere["mine.json"];
        File.WriteAllText(target, "{\"Score\": 5, \"Sound\": 0}");
        File.CreateSymbolicLink(d.Settings, target);

        using (var store = FileSettingsStore.Open(d.Dir, new MemoryLog()))
        {
            Assert.Equal(5, store.GetInt(SaveKeys.Score));
            store.SetInt(SaveKeys.Score, 6);
            store.FlushIfDirty();
        }
        // The save replaced the target's content and not the link, which still points to the same
        // path.
        Assert.Equal(target, new FileInfo(d.Settings).LinkTarget);
        Assert.Equal(new Dictionary<string, object> { ["Score"] = 6, ["Sound"] = 0 }, DataDir.ParseSettings(File.ReadAllBytes(target)));
        // The target's directory holds no temporary file after the save.
        Assert.Equal(["mine.json"], elsewhere.Names());

        // Damaged behind the link: the file is kept aside where it is, and the new game saves through the link again.
        File.WriteAllText(target, "{\"Score\": ");
        var log = new MemoryLog();
        using (var store = FileSettingsStore.Open(d.Dir, log))
        {
            // The line names the link as the file that could not be loaded, but the kept copy by
            // its real place beside the target.
            Assert.Equal([$"Cannot load {d.Settings}: it ends early, as if cut short; kept it as {target}.bad and started a new game"], log.Lines);
            // Saved by the store's disposal at the end of this block.
            store.SetInt(SaveKeys.Score, 1);
        }
        Assert.Equal("{\"Score\": ", File.ReadAllText(target + ".bad"));
        Assert.Equal(1, DataDir.ParseSettings(File.ReadAllBytes(target))["Score"]);
        Assert.Equal(target, new FileInfo(d.Settings).LinkTarget);
    }

    /// <summary>Ways to make a save fail for real, even as root: arrange the fault, and clear it.</summary>
    public sealed record WriteFault(string Name, Action<FileSettingsStore> Make, Action<FileSettingsStore> Clear)
    {
        /// <summary>
        /// Shows the fault by its name alone.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Built once, since BuildFaults tries out the file system to decide which faults can work
    /// here.
    /// </summary>
    public static readonly WriteFault[] Faults = BuildFaults();

    private static WriteFault[] BuildFaults()
    {
        // The first two faults work for any user: a file cannot be created where a directory
        // stands, and writes to /dev/full fail as if no space were left. Both sit at the store's
        // temporary path, so settings.json itself is not touched.
        var faults = new List<WriteFault>
        {
            new("the temporary file's name is taken by a directory",
                s => Directory.CreateDirectory(s.TempPath),
                s =>
                {
                    // Directory.Delete throws when nothing is there, so the check lets the fault
                    // be cleared at any time.
                    if (Directory.Exists(s.TempPath)) Directory.Delete(s.TempPath);
                }),
            // The save removes its temporary file when the write fails, so this fault clears itself.
            new("the disk is full",
                s => File.CreateSymbolicLink(s.TempPath, "/dev/full"),
                s => File.Delete(s.TempPath)),
        };
        // Added only where a trial write shows that the mode is obeyed; otherwise the save would
        // succeed and the case would fail.
        if (ReadOnlyDirectoriesStopWrites())
            faults.Add(new("the directory is read-only",
                s => Chmod(s.DirectoryPath, UnixFileMode.UserRead | UnixFileMode.UserExecute),
                s => Chmod(s.DirectoryPath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute)));
        return faults.ToArray();
    }

    /// <summary>
    /// Does nothing on Windows, where Unix file modes are not supported.
    /// </summary>
    private static void Chmod(string path, UnixFileMode mode)
    {
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, mode);
    }

    // As root a read-only mode stops nothing.
    private static bool ReadOnlyDirectoriesStopWrites()
    {
        if (OperatingSystem.IsWindows()) return false;
        using var d = new DataDir();
        // Without the write permission no file can be created in the directory, though it can
        // still be listed and entered.
        File.SetUnixFileMode(d.Dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            File.WriteAllText(d["probe"], "");
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
        finally
        {
            // Runs before d is disposed, so the directory has its full mode back by the time it is
            // deleted.
            File.SetUnixFileMode(d.Dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    /// <summary>
    /// The theory passes names, plain strings that a test runner can show and store, and the test
    /// finds the fault by name. Names must be unique, because Single throws on two.
    /// </summary>
    public static TheoryData<string> FaultNames => new(Faults.Select(f => f.Name));

    [Theory]
    [MemberData(nameof(FaultNames))]
    public void A_failed_save_is_logged_once_and_tried_again_on_the_next_change(string name)
    {
        var fault = Faults.Single(f => f.Name == name);
        using var d = new DataDir();
        var log = new MemoryLog();
        // Not a using declaration: the last save on closing is part of the test, so Dispose has to
        // run before the final assertions.
        var store = FileSettingsStore.Open(d.Dir, log);
        var failed = $"Cannot save {store.FilePath}: ";
        try
        {
            store.SetInt(SaveKeys.Score, 1);
            store.FlushIfDirty();
            Assert.Equal(1, d.ReadSettings()[SaveKeys.Score]);

            fault.Make(store);
            store.SetInt(SaveKeys.Score, 2);
            store.FlushIfDirty();
            Assert.Single(log.Lines);
            Assert.StartsWith(failed, log.Lines[0]);
            Assert.EndsWith("; playing on, the next change tries again", log.Lines[0]);
            // The failed save left the earlier file whole: it still holds 1 while the store holds
            // 2.
            Assert.Equal(1, d.ReadSettings()[SaveKeys.Score]);

            // No change, no new try: not even once the fault is gone.
            fault.Clear(store);
            // The 2 is still unsaved, but a flush without a new change must not try again;
            // otherwise each frame would repeat a failing write.
            for (var i = 0; i < 3; i++) store.FlushIfDirty();
            Assert.Equal(1, d.ReadSettings()[SaveKeys.Score]);

            // A change tries again; failing again says nothing new.
            fault.Make(store);
            store.SetInt(SaveKeys.Score, 3);
            store.FlushIfDirty();
            Assert.Single(log.Lines);
            Assert.Equal(1, d.ReadSettings()[SaveKeys.Score]);

            fault.Clear(store);
            // Another key changes, yet the waiting score of 3 is saved with it, because a save
            // writes all values.
            store.SetInt(SaveKeys.Bonus, 4);
            store.FlushIfDirty();
            Assert.Equal(new Dictionary<string, object> { ["Bonus"] = 4, ["Score"] = 3 }, d.ReadSettings());
            Assert.Equal($"Saved {store.FilePath} again", log.Lines[^1]);

            // After a good save a new failure is told again, and quitting tries once more.
            fault.Make(store);
            store.SetInt(SaveKeys.Score, 5);
            store.FlushIfDirty();
            // The three lines are the first failure, the "Saved again" line and this new failure;
            // the failure with 3 added none.
            Assert.Equal(3, log.Lines.Count);
            Assert.StartsWith(failed, log.Lines[2]);
            fault.Clear(store);
        }
        finally
        {
            // In finally, so a failed assertion also frees the lock before d is deleted.
            store.Dispose();
        }
        // The 5 was refused while the fault was there and no change followed, so only the try made
        // on closing can have saved it.
        Assert.Equal(5, d.ReadSettings()[SaveKeys.Score]);
        Assert.Equal(["settings.json"], d.Names());
    }

    [Fact]
    public void A_data_directory_that_cannot_be_made_plays_on_in_memory_and_says_so_once()
    {
        using var d = new DataDir();
        File.WriteAllText(d["file"], "not a directory");
        var log = new MemoryLog();
        // The path given as the data directory is a regular file, so the directory can be neither
        // made nor opened.
        using var store = FileSettingsStore.Open(d["file"], log);
        // Opening stays silent; the trouble is told at the first save, and the second save adds no
        // line.
        Assert.Empty(log.Lines);
        store.SetInt(SaveKeys.Score, 1);
        store.FlushIfDirty();
        store.SetInt(SaveKeys.Score, 2);
        store.FlushIfDirty();
        Assert.Single(log.Lines);
        Assert.StartsWith($"Cannot save {store.FilePath}: ", log.Lines[0]);
        // The reason is the directory's, not that of a file the game then could not find in it.
        Assert.StartsWith($"Cannot save {store.FilePath}: cannot make or open the data directory (", log.Lines[0]);
        Assert.Equal(2, store.GetInt(SaveKeys.Score));
        Assert.Equal("not a directory", File.ReadAllText(d["file"]));
    }

    [Fact]
    public void Unknown_keys_go_when_everything_is_deleted_and_give_way_to_the_game_s_own_values()
    {
        using var d = new DataDir();
        // A fraction and a list are neither int nor string, so the store cannot offer them as
        // values, but it has to carry them along.
        d.Write("{\"Later\": 1.5, \"Other\": [1], \"Score\": 4}");
        using (var store = FileSettingsStore.Open(d.Dir, new MemoryLog()))
        {
            store.SetString("Later", "mine now");
            store.FlushIfDirty();
            // "Later" now holds the game's own string in place of 1.5, while "Other" is written
            // back as it was read.
            Assert.Equal("{\n  \"Later\": \"mine now\",\n  \"Other\": [1],\n  \"Score\": 4\n}\n", File.ReadAllText(d.Settings));
            store.DeleteAll();
        }
        // Deleting everything takes the unknown keys as well and counts as a change, so closing
        // the store writes an empty object.
        Assert.Equal("{}\n", File.ReadAllText(d.Settings));
    }
}
