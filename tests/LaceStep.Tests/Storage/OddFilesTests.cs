/*
 * Puts the wrong kind of thing where the lock, the save, its temporary file or the analytics file
 * belongs, or deletes the whole folder, and checks the message and what survives. When the
 * obstacle appears decides what is tested: one that is there before the store is built is dealt
 * with by the constructor, while one made afterwards makes Save fail. DataFolder.Open takes the
 * lock, and the store can be given the result so that it notices when the folder is lost.
 */
using LaceStep.Engine.Diagnostics;
using LaceStep.Engine.Storage;
using LaceStep.Publisher;
using LaceStep.Tests.Support;

namespace LaceStep.Tests.Storage;

/// <summary>Odd things in the data folder, and the folder itself pulled away while the game runs.</summary>
public class OddFilesTests
{
    [Fact]
    public async Task A_named_pipe_where_the_lock_goes_stops_the_start_with_a_line_naming_it()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var dir = new TempFolder();
        Fifo.Make(dir.File(DataFolderLock.LockFileName));

        string? problem = null;
        // Opening a named pipe can block until something opens its other end. The call therefore
        // runs on a worker thread, and WaitAsync turns a hang into a failed test after ten
        // seconds.
        var held = await Task.Run(() => DataFolder.Open(dir.Path, out problem)).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Null(held);
        Assert.Equal($"cannot use the data folder {dir.Path}: {dir.File(DataFolderLock.LockFileName)} is not an ordinary file (a folder, a named pipe or a device); remove it and start again", problem);
    }

    [Fact]
    public void A_folder_where_the_save_s_temporary_file_goes_is_moved_aside_at_the_start()
    {
        using var dir = new TempFolder();
        string path = dir.File("prefs.json");
        // Made before the store, so that the constructor finds it. The file inside shows later
        // that the folder was moved with its contents and not deleted.
        Directory.CreateDirectory(path + ".tmp");
        File.WriteAllText(Path.Combine(path + ".tmp", "inside"), "kept");
        var log = new GameLog { EchoToStandardError = false };

        var store = new FileKeyValueStore(path, log);
        store.SetInt("levelIndex", 3);

        Assert.True(store.Save());
        string aside = Assert.Single(Directory.GetDirectories(dir.Path, "prefs.json.tmp.aside-*"));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside")));
        Assert.Contains($"a folder named {path}.tmp was in the way of saving progress; it was moved aside as {aside}", Assert.Single(log.Entries).Message);
    }

    [Fact]
    public void A_symbolic_link_loop_at_the_save_is_named_as_one_and_set_aside()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var dir = new TempFolder();
        string path = dir.File("prefs.json");
        // The link points at its own path, so following it can't reach a file.
        File.CreateSymbolicLink(path, path);
        var log = new GameLog { EchoToStandardError = false };

        var store = new FileKeyValueStore(path, log);

        var warning = Assert.Single(log.Entries).Message;
        Assert.Contains("it is a symbolic link that leads round in a loop", warning);
        // "Exception of type" begins the text .NET supplies for an exception without a message of
        // its own, which would tell the player nothing.
        Assert.DoesNotContain("Exception of type", warning);
        store.SetInt("levelIndex", 2);
        Assert.True(store.Save());
        // A fresh store reads the level back, so the link no longer occupies the path.
        Assert.Equal(2, new FileKeyValueStore(path, log).GetInt("levelIndex"));
    }

    [Fact]
    public void A_save_that_keeps_failing_and_analytics_that_cannot_be_written_each_warn_once()
    {
        using var dir = new TempFolder();
        string path = dir.File("prefs.json");
        // A folder under this name keeps the analytics from being written as a file.
        Directory.CreateDirectory(dir.File(Mornel.AnalyticsFile));
        var host = TestGame.Boot(dataDirectory: dir.Path);
        var store = new FileKeyValueStore(path, host.Log);
        // Made after the store was built, so it is not moved aside at the start and every Save in
        // the loop runs into it.
        Directory.CreateDirectory(path + ".tmp");

        for (int level = 1; level <= 4; level++)
        {
            store.SetInt("levelIndex", level);
            Assert.False(store.Save());
            Mornel.trackLevelStarted(level);
            Mornel.trackLevelCompleted(level, 0);
        }

        // Four failed saves and eight analytics calls must leave one line for each of the two
        // causes.
        var saves = host.Log.Entries.Where(e => e.Message.Contains("could not save progress")).ToList();
        Assert.Contains($"a folder named {path}.tmp is in the way", Assert.Single(saves).Message);
        Assert.Single(host.Log.Entries, e => e.Message.Contains("analytics events are not written"));
    }

    /// <summary>
    /// The folder removed while the game runs and a second copy started on it: the first copy says
    /// so once and writes nothing there, so its older level never lands over the second's newer one.
    /// </summary>
    [Fact]
    public void A_data_folder_pulled_away_is_never_written_again_and_progress_stays_in_memory()
    {
        using var dir = new TempFolder();
        string folder = Path.Combine(dir.Path, "data");
        string path = Path.Combine(folder, "prefs.json");
        var log = new GameLog { EchoToStandardError = false };
        using var first = DataFolder.Open(folder, out _)!;
        var store = new FileKeyValueStore(path, log, first);
        store.SetInt("levelIndex", 4);
        Assert.True(store.Save());

        // The lock file lies inside the folder and goes with it, which lets the second Open
        // succeed while the first holder is not yet disposed.
        Directory.Delete(folder, recursive: true);
        using var second = DataFolder.Open(folder, out string? problem);
        Assert.Null(problem);
        var secondStore = new FileKeyValueStore(path, new GameLog { EchoToStandardError = false }, second);
        secondStore.SetInt("levelIndex", 9);
        Assert.True(secondStore.Save());

        store.SetInt("levelIndex", 5);
        // Fails twice on purpose: the single error expected below shows that the repeat is not
        // logged again.
        Assert.False(store.Save());
        Assert.False(store.Save());

        // The disk has the second copy's 9, and the first copy's 5 lives on only in its memory.
        Assert.Equal(9, new FileKeyValueStore(path, log).GetInt("levelIndex"));
        Assert.Equal(5, store.GetInt("levelIndex"));
        var error = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains($"the data folder {folder} was removed or taken over while the game ran", error.Message);
        Assert.False(first.IsHeld);
        Assert.True(second!.IsHeld);
    }
}
