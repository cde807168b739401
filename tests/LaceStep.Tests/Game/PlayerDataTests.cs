/*
 * Checks how PlayerData loads, announces and saves the level and the generator row. The first
 * tests prepare a memory store through Fresh and call Init themselves, because Init reads the
 * store and a value set later would be missed. The last two boot the whole game on a file store to
 * follow progress through a damaged file and through a restart.
 */
using LaceStep.Engine.Storage;
using LaceStep.Game;
using LaceStep.Tests.Support;

namespace LaceStep.Tests.Game;

public class PlayerDataTests
{
    /// <summary>
    /// Leaving out an argument leaves its key absent, which differs from storing 0. The listener is
    /// attached before Init, so the list also catches what Init raises.
    /// </summary>
    private static (MemoryKeyValueStore Store, List<int> Raised) Fresh(int? level = null, int? row = null)
    {
        TestGame.Unbooted();
        var store = (MemoryKeyValueStore)LaceStep.Engine.Core.Runtime.Require().Store;
        if (level is int l)
        {
            store.SetInt(PlayerData.KeyLevelIndex, l);
        }

        if (row is int r)
        {
            store.SetInt(PlayerData.KeyGeneratorIndex, r);
        }

        var raised = new List<int>();
        PlayerData.CurrentLevelChanged.Add(raised.Add);
        return (store, raised);
    }

    [Fact]
    public void A_first_run_starts_at_level_one_row_zero_writes_both_keys_and_raises_nothing()
    {
        var (store, raised) = Fresh();
        PlayerData.Init();
        Assert.Equal((1, 0), (PlayerData.CurrentLevel, PlayerData.CurrentIndexGenerator));
        // Level 1 is the starting value, so loading it is no change; a stored 7 in the next test
        // is one and is raised once.
        Assert.Empty(raised);
        Assert.True(store.HasKey("levelIndex") && store.HasKey("indexGenerator"));
        Assert.True(store.SaveCount >= 1);
    }

    [Fact]
    public void Stored_progress_is_loaded_announced_once_and_kept()
    {
        var (store, raised) = Fresh(7, 2);
        PlayerData.Init();
        Assert.Equal((7, 2), (PlayerData.CurrentLevel, PlayerData.CurrentIndexGenerator));
        Assert.Equal([7], raised);
        Assert.Equal((7, 2), (store.GetInt("levelIndex"), store.GetInt("indexGenerator")));
    }

    [Fact]
    public void An_unchanged_level_neither_saves_nor_raises_but_an_unchanged_row_saves()
    {
        var (store, raised) = Fresh(3, 1);
        PlayerData.Init();
        // Init has already raised the stored 3, so the list is emptied to leave only what the
        // setters raise.
        raised.Clear();
        int saves = store.SaveCount;
        PlayerData.CurrentLevel = 3;
        Assert.Equal(saves, store.SaveCount);
        // The row setter writes even when the value is the same, unlike the level setter, which
        // returns without a save. That makes one save here and a second for level 4 below, hence
        // saves + 2.
        PlayerData.CurrentIndexGenerator = 1;
        Assert.Equal(saves + 1, store.SaveCount);
        PlayerData.CurrentLevel = 4;
        Assert.Equal([4], raised);
        Assert.Equal(4, store.GetInt("levelIndex"));
        Assert.Equal(saves + 2, store.SaveCount);
    }

    [Fact]
    public void A_stored_level_below_one_starts_the_player_at_level_one()
    {
        var (store, _) = Fresh(-5, 0);
        PlayerData.Init();
        Assert.Equal(1, PlayerData.CurrentLevel);
        // The corrected level is also written back, so -5 does not remain in the store.
        Assert.Equal(1, store.GetInt("levelIndex"));
    }

    [Fact]
    public void Progress_survives_a_corrupt_save_file_by_starting_over_and_keeping_the_file()
    {
        using var dir = new TempFolder();
        string path = dir.File("prefs.json");
        // The JSON breaks off in the middle of a value, as after an interrupted write.
        File.WriteAllText(path, "{\"ints\":{\"levelIndex\":");
        var log = new LaceStep.Engine.Diagnostics.GameLog { EchoToStandardError = false };
        var host = TestGame.Boot(new FileKeyValueStore(path, log));
        host.Frames(2);
        Assert.Equal(1, PlayerData.CurrentLevel);
        // The unreadable file is set aside under a new name, and a fresh prefs.json takes its
        // place.
        Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.corrupt-*"));
        // A second store on the same path reads from disk, so this proves the level was written
        // and not just held in memory.
        Assert.Equal(1, new FileKeyValueStore(path, log).GetInt("levelIndex"));
    }

    [Fact]
    public void Progress_saved_several_times_in_one_run_loads_as_the_latest_level_at_the_next_start()
    {
        using var dir = new TempFolder();
        string path = dir.File("prefs.json");
        var log = new LaceStep.Engine.Diagnostics.GameLog { EchoToStandardError = false };
        var host = TestGame.Boot(new FileKeyValueStore(path, log));
        host.Frames(2);

        // Two levels won: each one moves the level on and saves over the file written before it.
        PlayerData.CurrentLevel += 1;
        PlayerData.CurrentIndexGenerator += 1;
        host.Frames(2);
        PlayerData.CurrentLevel += 1;
        PlayerData.CurrentIndexGenerator += 1;
        host.Frames(2);
        int level = PlayerData.CurrentLevel;
        int row = PlayerData.CurrentIndexGenerator;
        // Play starts at level 1 and moves on twice, so at least 3 is expected.
        Assert.True(level >= 3);

        // Opened anew from the file, this store stands for the next start of the game and shares
        // no memory with the first one.
        var stored = new FileKeyValueStore(path, log);
        Assert.Equal((level, row), (stored.GetInt(PlayerData.KeyLevelIndex), stored.GetInt(PlayerData.KeyGeneratorIndex)));
        var next = TestGame.Boot(stored);
        next.Frames(1);
        Assert.Equal(level, PlayerData.CurrentLevel);
        Assert.DoesNotContain(log.Entries, e => e.Level != LaceStep.Engine.Diagnostics.LogLevel.Info);
        // No temporary or set-aside file may remain beside the save after repeated writes.
        Assert.Equal(["prefs.json"], Directory.GetFiles(dir.Path).Select(Path.GetFileName));
    }
}
