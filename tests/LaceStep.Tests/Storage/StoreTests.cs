/*
 * Checks the key-value store behind the saves: what a reload gives back, how bad files are set
 * aside, what a failed write leaves behind, and where the data folder is looked for. A typical
 * test sets values, calls Save and builds a second FileKeyValueStore on the same path, since only
 * a new store shows what really reached the disk. Store and reader often share one log, so an
 * empty or single-entry log at the end covers both. StoreTests uses direct writes;
 * BackgroundSaveTests sets WritesInBackground and has to call Flush before it looks at the file.
 */
using LaceStep.Engine.Diagnostics;
using LaceStep.Engine.Storage;
using LaceStep.Tests.Support;

namespace LaceStep.Tests.Storage;

/// <summary>
/// Without WritesInBackground the result of Save tells whether the file was written, so these tests
/// read the file straight after it.
/// </summary>
public class StoreTests
{
    [Fact]
    public void Values_survive_a_save_and_a_reload_and_absent_keys_give_their_default()
    {
        using var dir = new TempFolder();
        var log = new GameLog { EchoToStandardError = false };
        var store = new FileKeyValueStore(dir.File("prefs.json"), log);
        store.SetInt("levelIndex", 7);
        store.SetFloat("other_param", 2.5f);
        // A value this small would turn into zero if it were written with a few fixed decimals;
        // the exact comparison after the reload rules that out.
        store.SetFloat("tiny", 1e-7f);
        Assert.True(store.Save());

        var again = new FileKeyValueStore(dir.File("prefs.json"), log);
        Assert.Equal(7, again.GetInt("levelIndex", 1));
        Assert.Equal(2.5f, again.GetFloat("other_param"));
        Assert.Equal(1e-7f, again.GetFloat("tiny"));
        Assert.Equal(1, again.GetInt("missing", 1));
        Assert.Equal(0.5f, again.GetFloat("missing", 0.5f));
        Assert.Empty(log.Entries);
        // The write goes through this temporary file, which must be gone once the save has
        // succeeded.
        Assert.False(File.Exists(dir.File("prefs.json.tmp")));
    }

    /// <summary>
    /// Runs the same checks on the live store and on a reloaded one. The file keeps ints and floats
    /// in separate sections, so an old entry left in the other section would come back with the
    /// reload.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_key_holds_one_type_so_setting_it_again_replaces_the_other_type(bool reload)
    {
        using var dir = new TempFolder();
        var log = new GameLog { EchoToStandardError = false };
        IKeyValueStore store = new FileKeyValueStore(dir.File("prefs.json"), log);
        store.SetFloat("level", 1.5f);
        store.SetInt("level", 3);
        store.SetInt("speed", 2);
        store.SetFloat("speed", 0.25f);
        if (reload)
        {
            Assert.True(store.Save());
            store = new FileKeyValueStore(dir.File("prefs.json"), log);
        }

        Assert.Equal(3, store.GetInt("level", -1));
        // Asking for the type a key no longer has gives the default, not the stored 3 converted to
        // a float. The default of -1 differs from every value set here, so the two cannot be
        // confused.
        Assert.Equal(-1f, store.GetFloat("level", -1f));
        Assert.Equal(0.25f, store.GetFloat("speed", -1f));
        Assert.Equal(-1, store.GetInt("speed", -1));
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// These contents have no usable entry. The row with "four" is well-formed JSON, but its only
    /// entry has the wrong type, so it ends like the others.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\": {\"levelIndex\": 4")] // truncated mid-write
    [InlineData("not json at all")]
    [InlineData("{\"ints\": {\"levelIndex\": \"four\"}}")] // wrong type
    [InlineData("\0\0\0\0")]
    [InlineData("")]
    public void An_unreadable_file_is_kept_aside_the_store_starts_empty_and_a_warning_names_both(string contents)
    {
        using var dir = new TempFolder();
        string path = dir.File("prefs.json");
        File.WriteAllText(path, contents);
        var log = new GameLog { EchoToStandardError = false };

        var store = new FileKeyValueStore(path, log);

        // The default comes back even for the truncated text, whose 4 is still legible: broken
        // JSON is not salvaged in part.
        Assert.Equal(1, store.GetInt("levelIndex", 1));
        Assert.NotNull(store.QuarantinedPath);
        Assert.Equal(contents, File.ReadAllText(store.QuarantinedPath!));
        // The bad file is moved, not copied, which leaves the path free for the next save.
        Assert.False(File.Exists(path));
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(path, warning.Message);
        Assert.Contains(store.QuarantinedPath!, warning.Message);

        // The next save writes a good file; the bad one stays where it was put.
        store.SetInt("levelIndex", 2);
        Assert.True(store.Save());
        Assert.Equal(2, new FileKeyValueStore(path, log).GetInt("levelIndex"));
        Assert.True(File.Exists(store.QuarantinedPath!));
    }

    /// <summary>
    /// Each row spoils one thing and keeps indexGenerator 2 and speed 1.5. 3000000000 is a whole
    /// number, but it exceeds the int maximum of 2147483647 and is refused like 3.5. The last two
    /// rows have no levelIndex at all, so the default of 1 holds for them too.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\": {\"levelIndex\": 3.5, \"indexGenerator\": 2}, \"floats\": {\"speed\": 1.5}}", "ints \"levelIndex\" should be a whole number, not 3.5")]
    [InlineData("{\"ints\": {\"levelIndex\": \"four\", \"indexGenerator\": 2}, \"floats\": {\"speed\": 1.5}}", "ints \"levelIndex\" should be a whole number, not \"four\"")]
    [InlineData("{\"ints\": {\"levelIndex\": 3000000000, \"indexGenerator\": 2}, \"floats\": {\"speed\": 1.5}}", "ints \"levelIndex\" should be a whole number")]
    [InlineData("{\"ints\": {\"indexGenerator\": 2}, \"floats\": {\"speed\": 1.5, \"volume\": [1]}}", "floats \"volume\" should be a number, not a list")]
    [InlineData("{\"ints\": {\"indexGenerator\": 2}, \"floats\": {\"speed\": 1.5}, \"strings\": {}}", "\"strings\" is not an entry of a save file")]
    public void One_entry_of_the_wrong_kind_is_named_and_every_other_entry_is_kept(string contents, string named)
    {
        using var dir = new TempFolder();
        string path = dir.File("prefs.json");
        File.WriteAllText(path, contents);
        var log = new GameLog { EchoToStandardError = false };

        var store = new FileKeyValueStore(path, log);

        Assert.Equal(2, store.GetInt("indexGenerator"));
        Assert.Equal(1.5f, store.GetFloat("speed"));
        Assert.Equal(1, store.GetInt("levelIndex", 1));
        // The copy set aside is the complete original, so the refused entry can still be recovered
        // by hand.
        Assert.Equal(contents, File.ReadAllText(store.QuarantinedPath!));
        var warning = Assert.Single(log.Entries);
        Assert.Contains(named, warning.Message);
        Assert.Contains("the other entries were kept", warning.Message);
        Assert.Contains(path, warning.Message);
        // The message is meant for a player, so .NET type names must not show up in it.
        Assert.DoesNotContain("System.", warning.Message);

        // What was kept is what the next save writes.
        Assert.True(store.Save());
        var again = new FileKeyValueStore(path, log);
        Assert.Equal((2, 1.5f), (again.GetInt("indexGenerator"), again.GetFloat("speed")));
        // Still only the first warning: the reload found nothing to complain about, so the bad
        // entry was not written back.
        Assert.Single(log.Entries);
    }

    [Fact]
    public void Floats_a_json_number_cannot_hold_come_back_from_a_save()
    {
        using var dir = new TempFolder();
        var log = new GameLog { EchoToStandardError = false };
        var store = new FileKeyValueStore(dir.File("prefs.json"), log);
        // JSON has no number for NaN or the infinities, so the store has to write these three in
        // some other form and recognise it when reading.
        store.SetFloat("nan", float.NaN);
        store.SetFloat("up", float.PositiveInfinity);
        store.SetFloat("down", float.NegativeInfinity);
        Assert.True(store.Save());

        var again = new FileKeyValueStore(dir.File("prefs.json"), log);
        // NaN is not equal to itself under ==, hence the separate check.
        Assert.True(float.IsNaN(again.GetFloat("nan")));
        Assert.Equal((float.PositiveInfinity, float.NegativeInfinity), (again.GetFloat("up"), again.GetFloat("down")));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public async Task A_named_pipe_in_place_of_the_save_file_does_not_hang_the_start_and_is_set_aside()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var dir = new TempFolder();
        string path = dir.File("prefs.json");
        Fifo.Make(path);
        var log = new GameLog { EchoToStandardError = false };

        // Reading a pipe that nobody writes to would block for good, so the constructor runs on a
        // worker thread with a ten-second limit.
        var store = await Task.Run(() => new FileKeyValueStore(path, log)).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.NotNull(store.QuarantinedPath);
        Assert.False(File.Exists(path));
        Assert.Contains("not an ordinary file", Assert.Single(log.Entries).Message);
        store.SetInt("levelIndex", 2);
        Assert.True(store.Save());
        Assert.Equal(2, new FileKeyValueStore(path, log).GetInt("levelIndex"));
    }

    [Fact]
    public void A_second_bad_file_does_not_overwrite_the_first_one_kept_aside()
    {
        using var dir = new TempFolder();
        string path = dir.File("prefs.json");
        var log = new GameLog { EchoToStandardError = false };
        File.WriteAllText(path, "first bad");
        // Building the store moves the bad file away, so the second one can be written to the same
        // path.
        var first = new FileKeyValueStore(path, log).QuarantinedPath!;
        File.WriteAllText(path, "second bad");
        var second = new FileKeyValueStore(path, log).QuarantinedPath!;
        // The names must differ even though both files are set aside within moments of each other.
        Assert.NotEqual(first, second);
        Assert.Equal("first bad", File.ReadAllText(first));
        Assert.Equal("second bad", File.ReadAllText(second));
    }

    [Fact]
    public void A_save_that_cannot_be_written_leaves_the_previous_file_whole_and_reports_failure()
    {
        using var dir = new TempFolder();
        string path = dir.File("prefs.json");
        var log = new GameLog { EchoToStandardError = false };
        var store = new FileKeyValueStore(path, log);
        store.SetInt("levelIndex", 3);
        Assert.True(store.Save());
        // The text with level 3, compared after the failed save to show that the file was not
        // touched.
        string good = File.ReadAllText(path);

        // A folder where the temporary file should go makes the write fail before the swap.
        Directory.CreateDirectory(path + ".tmp");
        // The store now holds 4 in memory while the file must go on holding 3.
        store.SetInt("levelIndex", 4);
        Assert.False(store.Save());
        Assert.Equal(good, File.ReadAllText(path));
        Assert.True(log.Contains(LogLevel.Error, path));
    }

    [Fact]
    public void A_failed_save_where_nothing_was_saved_before_does_not_claim_a_previous_save_is_kept()
    {
        using var dir = new TempFolder();
        string path = dir.File("prefs.json");
        var log = new GameLog { EchoToStandardError = false };
        var store = new FileKeyValueStore(path, log);
        // Made after the store is built; a folder found by the constructor would be moved aside
        // and the save would succeed.
        Directory.CreateDirectory(path + ".tmp");
        store.SetInt("levelIndex", 2);

        Assert.False(store.Save());
        var error = Assert.Single(log.Entries);
        Assert.Contains($"could not save progress to {path}", error.Message);
        // The error's ending depends on whether an earlier save exists. With one, it says that the
        // progress saved before is kept.
        Assert.Contains("nothing was saved before", error.Message);
    }

    [Fact]
    public void The_data_folder_comes_from_the_option_then_the_environment_then_the_platform()
    {
        // The variable belongs to the whole process, so its old value is remembered and put back
        // in the finally block, even when an assertion fails.
        string? saved = Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable);
        try
        {
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, "/tmp/from-env");
            // The variable is set at this point, so this shows that the option wins over it.
            Assert.Equal("/tmp/from-option", DataFolder.Resolve("/tmp/from-option"));
            Assert.Equal("/tmp/from-env", DataFolder.Resolve(null));
            // Setting null removes the variable, which leaves the platform's own folder. Only the
            // end of that path is checked, because the rest depends on the machine and the user.
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, null);
            Assert.EndsWith("LaceStep", DataFolder.Resolve(null));
        }
        finally
        {
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, saved);
        }
    }
}

/// <summary>
/// With WritesInBackground, Save returning true does not mean that the values are on disk. Flush
/// waits for the writing and returns whether it succeeded, so it has to come before any look at the
/// file.
/// </summary>
public class BackgroundSaveTests
{
    [Fact]
    public void Background_saves_end_with_the_latest_values_on_disk_once_flushed()
    {
        using var dir = new TempFolder();
        string path = dir.File("prefs.json");
        var log = new GameLog { EchoToStandardError = false };
        var store = new FileKeyValueStore(path, log) { WritesInBackground = true };
        // Saves may be requested faster than they are written, so the test asks only for the last
        // state: i = 200 gives level 200 and volume 200 / 200 = 1.
        for (int i = 1; i <= 200; i++)
        {
            store.SetInt("levelIndex", i);
            store.SetFloat("volume", i / 200f);
            Assert.True(store.Save());
        }

        Assert.True(store.Flush());
        var reread = new FileKeyValueStore(path, log);
        Assert.Equal(200, reread.GetInt("levelIndex"));
        Assert.Equal(1f, reread.GetFloat("volume"));
        Assert.False(File.Exists(path + ".tmp"));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_background_save_costs_the_saving_thread_nothing_and_its_values_reach_the_disk()
    {
        using var dir = new TempFolder();
        string path = dir.File("prefs.json");
        var log = new GameLog { EchoToStandardError = false };
        var store = new FileKeyValueStore(path, log) { WritesInBackground = true };
        store.SetInt("indexGenerator", 2);
        store.SetFloat("volume", 0.5f);
        // Declared outside the delegate so that it keeps counting if the delegate is run more than
        // once: one run leaves 3, two leave 6, and the check below follows it.
        int level = 0;
        long allocated = Allocations.Of(() =>
        {
            for (int i = 0; i < 3; i++)
            {
                store.SetInt("levelIndex", ++level);
                store.Save();
            }

            store.Flush();
        });

        Assert.Equal(0, allocated);
        // The Flush inside the delegate drops its result, so this call is the one that confirms
        // the writing went well.
        Assert.True(store.Flush());
        var reread = new FileKeyValueStore(path, log);
        Assert.Equal((level, 2, 0.5f), (reread.GetInt("levelIndex"), reread.GetInt("indexGenerator"), reread.GetFloat("volume")));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_background_write_that_fails_is_logged_as_a_direct_one_and_the_flush_reports_it()
    {
        using var dir = new TempFolder();
        string path = dir.File("prefs.json");
        var log = new GameLog { EchoToStandardError = false };
        var store = new FileKeyValueStore(path, log) { WritesInBackground = true };
        store.SetInt("levelIndex", 3);
        store.Save();
        // Waits for level 3 to be written, as the next line reads the file.
        Assert.True(store.Flush());
        string good = File.ReadAllText(path);

        Directory.CreateDirectory(path + ".tmp");
        store.SetInt("levelIndex", 4);
        // True although this write is bound to fail: the failure comes to light only in the Flush
        // that follows.
        Assert.True(store.Save());
        Assert.False(store.Flush());
        Assert.Equal(good, File.ReadAllText(path));
        var error = Assert.Single(log.Entries);
        Assert.Contains($"could not save progress to {path}", error.Message);
        Assert.Contains("the progress saved before is kept", error.Message);

        // The next save that can be written succeeds again.
        Directory.Delete(path + ".tmp");
        // Nothing is set again before this save. The 4 from the failed attempt is still in memory,
        // and this time it reaches the disk.
        store.Save();
        Assert.True(store.Flush());
        Assert.Equal(4, new FileKeyValueStore(path, log).GetInt("levelIndex"));
    }
}
