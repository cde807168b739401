using LaceStep.App;
using LaceStep.Engine.Diagnostics;
using LaceStep.Play;
using LaceStep.Tests.Support;

namespace LaceStep.Tests.Autoplay;

/// <summary>The replays a headless run leaves of its lost levels.</summary>
public class LostLevelTests
{
    /// <summary>
    /// Jumps a little too weak for the later gaps: the player wins the first eleven levels and then
    /// falls on the twelfth, again and again.
    /// </summary>
    private static TempFolder WeakJumps()
    {
        var resources = new TempFolder();
        ResourceCopy.Shipped(resources.Path);
        string movement = Path.Combine(resources.Path, "ScriptableObjects", "Configs", "MovementConfig.json");
        File.WriteAllText(movement, File.ReadAllText(movement).Replace("\"Speed\": 17", "\"Speed\": 10.8", StringComparison.Ordinal));
        return resources;
    }

    private static HeadlessRunResult Run(HeadlessRunOptions options, StringWriter? output = null) =>
        HeadlessRun.Run(options, output ?? new StringWriter());

    [Fact]
    public void A_lost_level_s_file_holds_that_level_alone_and_replays_to_the_same_losses()
    {
        using var resources = WeakJumps();
        using var data = new TempFolder();
        string whole = data.File("whole.jsonl");

        var result = Run(new HeadlessRunOptions
        {
            Attempts = 14,
            Seed = 5,
            ReplayFolder = data.Path,
            RecordPath = whole,
            ResourceRoot = resources.Path,
            Log = new GameLog { EchoToStandardError = false },
        });

        var lost = result.Attempts.Where(a => !a.Won).ToList();
        Assert.True(lost.Count >= 2 && lost[0].Level > 1 && lost.All(a => a.Level == lost[0].Level), string.Join("; ", result.Attempts));

        // One file for the level, from its build: its attempts, numbered from 1, and nothing of the levels before.
        string file = Directory.GetFiles(data.Path, "lost-level-*.jsonl").Single();
        var replay = Replay.Read(file);
        Assert.Equal(lost[0].Level, replay.Header.Level);
        Assert.NotNull(replay.Header.Random);
        Assert.Equal(lost.Count, replay.Results.Count);
        Assert.StartsWith("attempt 1: ", replay.Results[0]);

        var output = new StringWriter();
        var played = Run(new HeadlessRunOptions
        {
            Replay = replay,
            ResourceRoot = resources.Path,
            Log = new GameLog { EchoToStandardError = false },
        }, output);

        Assert.True(played.MatchesRecording, output.ToString());
        Assert.All(played.Attempts, a => Assert.False(a.Won));
        Assert.Equal(replay.Header.WatchFrom, played.Attempts[^1].StartFrame);
        // The whole run holds the levels won before it as well.
        Assert.True(new FileInfo(file).Length * 3 < new FileInfo(whole).Length * 2,
            $"{new FileInfo(file).Length} bytes for the lost level, {new FileInfo(whole).Length} for the whole run");
    }

    [Fact]
    public void A_journal_left_by_a_killed_run_is_removed_at_the_next_start()
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File("run-12345.jsonl.tmp"), "{\"version\":2}\n");
        File.WriteAllText(data.File("keep.jsonl"), "mine\n");

        Run(new HeadlessRunOptions { Attempts = 1, ReplayFolder = data.Path, Log = new GameLog { EchoToStandardError = false } });

        Assert.Empty(Directory.GetFiles(data.Path, "*.tmp"));
        Assert.True(File.Exists(data.File("keep.jsonl")));
    }
}
