/*
 * Feeds damaged files to FileKeyValueStore and to the booted game, and checks that whatever can
 * still be read takes effect. A test writes its file into its own TempFolder before it builds the
 * store or boots, because that is when the file is read. It then compares the values with what the
 * undamaged entries held, and reads the log to see how the damage was reported. Text that needs a
 * byte outside UTF-8 passes through Bytes.
 */
using System.Text;
using LaceStep.Engine.Diagnostics;
using LaceStep.Engine.Storage;
using LaceStep.Publisher;
using LaceStep.Tests.Support;

namespace LaceStep.Tests.Storage;

/// <summary>Save and settings files with text that is not valid Unicode, a byte-order mark, or a great many bad entries.</summary>
public class DamagedTextTests
{
    /// <summary>
    /// The UTF-8 byte-order mark, put in front by hand because Encoding.UTF8.GetBytes does not add
    /// one.
    /// </summary>
    private static readonly byte[] s_bom = [0xEF, 0xBB, 0xBF];

    /// <summary>The file's bytes: a lone surrogate escape is written as it is, "\xFF" stands for a byte that is not UTF-8.</summary>
    private static byte[] Bytes(string text) =>
        [.. text.Split("\\xFF").SelectMany((part, i) => (i == 0 ? [] : new byte[] { 0xFF }).Concat(Encoding.UTF8.GetBytes(part)))];

    /// <summary>
    /// A name that cannot be decoded cannot be quoted either, so the warning gives its place,
    /// counted from 1: after levelIndex the bad name is "ints entry 2". A bad value under a
    /// readable name is reported by that name, as with "speed".
    /// </summary>
    [Theory]
    [InlineData("{\"ints\": {\"levelIndex\": 4, \"\\ud800\": 3}}", "ints entry 2")]
    [InlineData("{\"ints\": {\"levelIndex\": 4, \"a\\xFFb\": 3}}", "ints entry 2")]
    [InlineData("{\"ints\": {\"levelIndex\": 4}, \"floats\": {\"speed\": \"\\udc00\"}}", "floats \"speed\"")]
    [InlineData("{\"ints\": {\"levelIndex\": 4}, \"\\ud800\": {}}", "entry 2 has a name")]
    public void Text_that_is_not_valid_unicode_costs_only_its_entry(string contents, string named)
    {
        using var dir = new TempFolder();
        string path = dir.File("prefs.json");
        File.WriteAllBytes(path, Bytes(contents));
        var log = new GameLog { EchoToStandardError = false };

        var store = new FileKeyValueStore(path, log);

        Assert.Equal(4, store.GetInt("levelIndex"));
        var warning = Assert.Single(log.Entries);
        Assert.Contains(named, warning.Message);
        Assert.Contains("not valid text", warning.Message);
        Assert.Contains("the other entries were kept", warning.Message);
        // Losing a single entry is enough to have the file set aside, even though the level was
        // kept.
        Assert.NotNull(store.QuarantinedPath);
    }

    [Fact]
    public void A_save_with_a_byte_order_mark_is_read_and_kept_where_it_is()
    {
        using var dir = new TempFolder();
        string path = dir.File("prefs.json");
        File.WriteAllBytes(path, [.. s_bom, .. Encoding.UTF8.GetBytes("{\"ints\": {\"levelIndex\": 6}}")]);
        var log = new GameLog { EchoToStandardError = false };

        var store = new FileKeyValueStore(path, log);

        Assert.Equal(6, store.GetInt("levelIndex"));
        // The mark alone does not count as damage: the file is neither set aside nor warned about.
        Assert.Null(store.QuarantinedPath);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Many_bad_entries_give_one_short_warning_with_their_count_and_the_first_names()
    {
        using var dir = new TempFolder();
        string path = dir.File("prefs.json");
        // Listed in full, these names would take over a million characters (5000 times 200), far
        // past the limit checked below.
        var bad = Enumerable.Range(0, 5000).Select(i => $"\"bad{i}{new string('x', 200)}\": \"no\"");
        File.WriteAllText(path, "{\"ints\": {\"levelIndex\": 4, " + string.Join(", ", bad) + "}}");
        var log = new GameLog { EchoToStandardError = false };

        var store = new FileKeyValueStore(path, log);

        Assert.Equal(4, store.GetInt("levelIndex"));
        var warning = Assert.Single(log.Entries).Message;
        Assert.True(warning.Length < 2000, $"{warning.Length} characters");
        Assert.Contains("bad0", warning);
        // 5000 bad entries less the 4997 counted here leaves three that are named.
        Assert.Contains("and 4997 more", warning);
    }

    [Fact]
    public void Kit_files_with_invalid_text_a_byte_order_mark_or_many_bad_entries_apply_what_reads()
    {
        using var dir = new TempFolder();
        var many = string.Join(", ", Enumerable.Range(0, 3000).Select(i => $"\"unknown{i}\": 1"));
        File.WriteAllBytes(dir.File(Mornel.RemoteConfigFile),
            [.. s_bom, .. Bytes("{\"game_settings\": {\"\\ud800\": 1, \"other_param\": 4.5, \"string_param\": \"a\\xFFb\"}, " + many + "}")]);
        File.WriteAllBytes(dir.File(MornelApp.SettingsFile), [.. s_bom, .. Bytes("{\"appKey\": \"\\ud800\", \"attributionApiKey\": \"K\"}")]);

        var host = TestGame.Boot(dataDirectory: dir.Path);
        // The values below are filled in by the initialization, so wait for it, five seconds at
        // most.
        Assert.True(Mornel.WaitForInit(TimeSpan.FromSeconds(5)));

        Assert.True(Mornel.initializedProgress >= 1f);
        Assert.Equal(4.5f, Mornel.remoteConfig.game_settings.other_param);
        // The unreadable appKey comes out empty, while its neighbour in the same file is still
        // applied.
        Assert.Equal(("", "K"), (Mornel.Config!.appKey, Mornel.Config.attributionApiKey));
        var warnings = host.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        Assert.Contains(warnings, w => w.Contains(MornelApp.SettingsFile) && w.Contains("\"appKey\"") && w.Contains("not valid text"));
        Assert.Contains(warnings, w => w.Contains(Mornel.RemoteConfigFile) && w.Contains("not valid text"));
        Assert.Contains(warnings, w => w.Contains("more problems"));
        // The 3000 unknown names have to be folded into a "more problems" line; one warning for
        // each would break this limit.
        Assert.True(warnings.Count < 20, $"{warnings.Count} warnings");
        Assert.All(warnings, w => Assert.True(w.Length < 2000));
    }
}
