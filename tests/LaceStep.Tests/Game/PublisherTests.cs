/*
 * Covers the Mornel kit: background start, optional settings files, analytics log and the absent
 * advertisements. Most tests write a file into a temporary data folder, boot the game on it, and
 * compare the kit's static state with the host log. Remote settings are read during the background
 * start, so a test waits for WaitForInit before looking at them, whereas the keys are there once
 * Boot returns. A file with errors must leave defaults in place and produce warnings. Key values
 * must stay out of the log.
 */
using System.Text.Json;
using LaceStep.Engine.Diagnostics;
using LaceStep.Publisher;
using LaceStep.Tests.Support;

namespace LaceStep.Tests.Game;

public class PublisherTests
{
    [Fact]
    public void The_kit_initialises_in_the_background_with_default_settings()
    {
        using var dir = new TempFolder();
        TestGame.Boot(dataDirectory: dir.Path);
        Assert.True(Mornel.WaitForInit(TimeSpan.FromSeconds(5)));
        Assert.True(Mornel.initializedProgress >= 1f);
        Assert.Equal(2f, Mornel.remoteConfig.game_settings.other_param);
        Assert.Equal("", Mornel.remoteConfig.game_settings.string_param);
    }

    /// <summary>
    /// The three rows are a valid file, one cut off in the middle, and one whose section is null.
    /// The last is well-formed JSON but still counts as bad: it warns and leaves other_param at 2.
    /// </summary>
    [Theory]
    [InlineData("{\"game_settings\": {\"other_param\": 4.5, \"some_param\": 3}}", 4.5f, false)]
    [InlineData("{\"game_settings\": {\"other_param\": ", 2f, true)]
    [InlineData("{\"game_settings\": null}", 2f, true)]
    public void Remote_settings_come_from_the_optional_file_and_a_bad_file_keeps_the_defaults(string json, float expected, bool warns)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(Mornel.RemoteConfigFile), json);
        var host = TestGame.Boot(dataDirectory: dir.Path);
        Assert.True(Mornel.WaitForInit(TimeSpan.FromSeconds(5)));
        Assert.Equal(expected, Mornel.remoteConfig.game_settings.other_param);
        Assert.Equal(warns, host.Log.Contains(LaceStep.Engine.Diagnostics.LogLevel.Warning, Mornel.RemoteConfigFile));
    }

    /// <summary>
    /// One bad entry must not discard the rest: other_param still becomes 4.5. Names are
    /// case-sensitive, so "Some_Param" sets nothing and some_param stays 0, and the number given
    /// for string_param leaves the empty text.
    /// </summary>
    [Fact]
    public void Unknown_misspelt_and_wrongly_typed_remote_entries_are_named_and_the_rest_applies()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(Mornel.RemoteConfigFile), """
            {
              // a comment and a trailing comma are fine
              "game_setings": {},
              "game_settings": {"other_param": 4.5, "Some_Param": 3, "string_param": 7, "extra": true,},
            }
            """);
        var host = TestGame.Boot(dataDirectory: dir.Path);
        Assert.True(Mornel.WaitForInit(TimeSpan.FromSeconds(5)));

        var settings = Mornel.remoteConfig.game_settings;
        Assert.Equal((4.5f, 0, ""), (settings.other_param, settings.some_param, settings.string_param));
        string[] warnings = [.. host.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message)];
        // Four entries are wrong, so exactly four warnings are due; the comment and the trailing
        // commas in the file must not add a fifth.
        Assert.Equal(4, warnings.Length);
        Assert.All(warnings, w => Assert.Contains(dir.File(Mornel.RemoteConfigFile), w));
        Assert.Contains(warnings, w => w.Contains("unknown entry \"game_setings\" is ignored (known entries: game_settings)"));
        Assert.Contains(warnings, w => w.Contains("unknown entry \"game_settings.Some_Param\" is ignored (did you mean \"game_settings.some_param\"?)"));
        // Remote settings are no secret, so this message may quote the offending 7. The check for
        // key files below demands the opposite.
        Assert.Contains(warnings, w => w.Contains("\"game_settings.string_param\" should be text in quotes, not 7; the default \"\" is used"));
        Assert.Contains(warnings, w => w.Contains("unknown entry \"game_settings.extra\""));
    }

    /// <summary>
    /// The misspelt "appkey" is ignored and the correct "appKey" used, while a key given as a
    /// number is left empty. The warnings may give entry names and the kind of value found, but not
    /// the value.
    /// </summary>
    [Fact]
    public void Publisher_settings_name_their_bad_entries_but_never_their_values()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(MornelApp.SettingsFile), """{"appkey": "abcdefg", "attributionApiKey": 12345678, "appKey": "hijklmn"}""");
        var host = TestGame.Boot(dataDirectory: dir.Path);

        Assert.Equal(("hijklmn", ""), (Mornel.Config!.appKey, Mornel.Config.attributionApiKey));
        string[] warnings = [.. host.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message)];
        Assert.Contains(warnings, w => w.Contains("unknown entry \"appkey\" is ignored (did you mean \"appKey\"?)"));
        Assert.Contains(warnings, w => w.Contains("\"attributionApiKey\" should be text in quotes, not a number; it is left empty"));
        // Searches entries of all levels, not just warnings, and covers ignored and rejected
        // values as well as the accepted one.
        Assert.DoesNotContain(host.Log.Entries, e => e.Message.Contains("abcdefg") || e.Message.Contains("12345678") || e.Message.Contains("hijklmn"));
    }

    [Fact]
    public async Task Named_pipes_in_place_of_the_settings_files_are_warned_about_and_do_not_hold_up_the_start()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var dir = new TempFolder();
        // Opening a pipe for reading normally blocks until somebody opens it for writing, and
        // nobody does here. The kit therefore has to recognise that the path is not an ordinary
        // file before it reads.
        Fifo.Make(dir.File(Mornel.RemoteConfigFile));
        Fifo.Make(dir.File(MornelApp.SettingsFile));

        // Read aside first, so that a read that waits fails the test instead of holding it.
        await Task.Run(() => MornelApp.ReadKeys(dir.Path)).WaitAsync(TimeSpan.FromSeconds(10));
        var host = TestGame.Boot(dataDirectory: dir.Path);
        Assert.True(Mornel.WaitForInit(TimeSpan.FromSeconds(10)));

        // Both files are treated like unusable ones: the remote value stays at its default of 2
        // and the key is empty.
        Assert.Equal(2f, Mornel.remoteConfig.game_settings.other_param);
        Assert.Equal("", Mornel.Config!.appKey);
        foreach (string file in new[] { Mornel.RemoteConfigFile, MornelApp.SettingsFile })
        {
            Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(dir.File(file))
                && e.Message.Contains("not an ordinary file"));
        }
    }

    [Fact]
    public void Analytics_events_are_appended_as_json_lines_with_the_version_and_a_timestamp()
    {
        using var dir = new TempFolder();
        TestGame.Boot(dataDirectory: dir.Path);
        Mornel.trackLevelStarted(3);
        Mornel.trackLevelCompleted(3, 0);
        Mornel.trackLevelFailed(4, 0);
        // The file is read without running a frame or waiting, so the lines have to be on disk
        // when the track calls return.
        var lines = File.ReadAllLines(dir.File(Mornel.AnalyticsFile));
        Assert.Equal(3, lines.Length);
        var events = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(["level_started", "level_completed", "level_failed"], events.Select(e => e.GetProperty("event").GetString()));
        Assert.Equal([3, 3, 4], events.Select(e => e.GetProperty("level").GetInt32()));
        Assert.All(events, e => Assert.True(DateTime.TryParse(e.GetProperty("timestamp").GetString(), out _)));
        Assert.All(events, e => Assert.Equal(LaceStep.Core.GameVersion.Text, e.GetProperty("version").GetString()));
    }

    /// <summary>
    /// TrackedEvents is a bounded window on the end of the log. The loop runs six levels beyond the
    /// limit with two events per level, so older lines must drop out of memory while the file keeps
    /// them all.
    /// </summary>
    [Fact]
    public void The_latest_analytics_lines_are_kept_in_memory_exactly_as_the_file_has_them()
    {
        using var dir = new TempFolder();
        TestGame.Boot(dataDirectory: dir.Path);
        for (int level = 1; level <= Mornel.TrackedEventsKept + 6; level++)
        {
            Mornel.trackLevelStarted(level);
            Mornel.trackLevelCompleted(level, level * 10);
        }

        string[] file = File.ReadAllLines(dir.File(Mornel.AnalyticsFile));
        var kept = Mornel.TrackedEvents;
        Assert.Equal(2 * (Mornel.TrackedEventsKept + 6), file.Length);
        Assert.Equal(file[^Mornel.TrackedEventsKept..], kept);
        string version = LaceStep.Core.GameVersion.Text;
        // The numbers follow from a limit of 64: levels run to 70, giving 140 lines, and the last
        // 64 cover 32 levels, 39 to 70. The version is escaped because its dots would match any
        // character. The pattern also fixes the field order and a UTC time with seven decimals.
        Assert.Matches($"^\\{{\"event\":\"level_started\",\"level\":39,\"version\":\"{System.Text.RegularExpressions.Regex.Escape(version)}\",\"timestamp\":\"\\d{{4}}-\\d\\d-\\d\\dT\\d\\d:\\d\\d:\\d\\d\\.\\d{{7}}Z\"}}$", kept[0]);
        // A completed event has a score between version and timestamp; level 70 was sent with 70 *
        // 10 = 700.
        Assert.Matches($"^\\{{\"event\":\"level_completed\",\"level\":70,\"version\":\"[^\"]+\",\"score\":700,\"timestamp\":\"[^\"]+Z\"}}$", kept[^1]);
        // Checked on bytes because ReadAllLines would hide a missing final line break, and the
        // next appended event would then run into this line.
        Assert.True(File.ReadAllBytes(dir.File(Mornel.AnalyticsFile)) is [.., (byte)'}', (byte)'\n']);
    }

    [Fact]
    public void No_advertisement_is_shown_and_the_close_callback_never_runs()
    {
        var host = TestGame.Boot();
        bool closed = false;
        Assert.False(Mornel.showInterstitial("ad_interstitial_level_completed", () => closed = true));
        Assert.False(Mornel.showRateAppPopup());
        // Gives a delayed callback 120 frames to show up before the flag is checked.
        host.Frames(120);
        Assert.False(closed);
    }

    [Fact]
    public void Keys_come_from_settings_and_never_reach_the_log()
    {
        using var dir = new TempFolder();
        const string appKey = "abcdefg";
        const string attributionKey = "0123456789ABCDEFGHIJKLMNOPQRSTUV";
        File.WriteAllText(dir.File(MornelApp.SettingsFile), $"{{\"appKey\": \"{appKey}\", \"attributionApiKey\": \"{attributionKey}\"}}");
        var host = TestGame.Boot(dataDirectory: dir.Path);
        Assert.Equal(appKey, Mornel.Config!.appKey);
        Assert.Equal(attributionKey, Mornel.Config.attributionApiKey);
        // ToString is covered too, since a config object put into a message would otherwise carry
        // the key along.
        Assert.DoesNotContain(appKey, Mornel.Config.ToString());
        Assert.DoesNotContain(host.Log.Entries, e => e.Message.Contains(appKey) || e.Message.Contains(attributionKey));

        // The closing brace is missing, so parsing fails with the key in the text. The error
        // report must not quote the content, and the second Boot must replace the key loaded
        // earlier with an empty one.
        File.WriteAllText(dir.File(MornelApp.SettingsFile), $"{{\"appKey\": \"NOT-A-KEY-{appKey}\"");
        var again = TestGame.Boot(dataDirectory: dir.Path);
        Assert.Equal("", Mornel.Config!.appKey);
        Assert.DoesNotContain(again.Log.Entries, e => e.Message.Contains(appKey));
    }
}
