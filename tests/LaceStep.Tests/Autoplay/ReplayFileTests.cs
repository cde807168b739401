/*
 * Checks the replay file format in both directions: what ReplayWriter puts out must parse back to
 * the same content, and ReplayTape must turn parsed entries into one input per frame. A replay is
 * a series of JSON lines, a header first and then entries whose frame numbers may repeat but not
 * go back. Tests of the format itself hand lines to Replay.Parse with a made-up name for messages;
 * tests of files on disk write into a TempFolder and go through Replay.Read. Bad input must end in
 * a ReplayException whose message tells the problem.
 */
using System.Numerics;
using LaceStep.Engine.Input;
using LaceStep.Play;
using LaceStep.Tests.Support;
using LaceStep.UI;

namespace LaceStep.Tests.Autoplay;

public class ReplayFileTests
{
    private const string Header = "{\"version\":1,\"seed\":7,\"level\":3,\"indexGenerator\":2,\"frameTime\":0.016666668,\"screen\":[540,960]}";

    /// <summary>
    /// The writer is given whole input samples but keeps changes only, so the expected lists are
    /// shorter than the calls: eleven recorded samples hold three pointer samples with an edge,
    /// which come back as four events.
    /// </summary>
    [Fact]
    public void A_written_replay_reads_back_with_its_header_presses_actions_results_and_end()
    {
        var text = new StringWriter();
        // The seed 18446744073709551615 is past the range of long and past the whole numbers a
        // double holds exactly, so reading it through either type would break the header
        // comparison.
        var header = new ReplayHeader(ulong.MaxValue, 4, 1, 1f / 60f, new Vector2(540, 960));
        using (var writer = new ReplayWriter(text, header))
        {
            writer.Record(10, new PointerSample(true, false, true, new Vector2(1.5f, 2.25f)));
            // The pointer is held and has moved, but neither edge is set, so no event is expected
            // for frame 11: movement during a hold is not kept.
            writer.Record(11, new PointerSample(false, false, true, new Vector2(9, 9)));
            writer.Record(40, new PointerSample(false, true, false, new Vector2(3, 4)));
            // Both edges in one sample come back as two events of frame 41, down before up, at the
            // same position.
            writer.Record(41, new PointerSample(true, true, true, new Vector2(5, 6)));
            // Mute is added before Pause, yet Pause is expected first: the actions of one frame
            // come back in a fixed order, whatever the order of the With calls.
            writer.Record(50, new FrameInput(default, InBackground: true).With(PlayerAction.Mute).With(PlayerAction.Pause));
            // Still in the background, so frame 51 adds no entry. The next sample, at frame 60, is
            // in the foreground and closes the spell, which gives (50, true) and (60, false).
            writer.Record(51, new FrameInput(default, InBackground: true));
            writer.Record(60, FrameInput.Idle.With(PlayerAction.Reset).With(PlayerAction.EndPageButton));
            writer.Record(70, FrameInput.Idle.With(PlayerAction.FullScreen).With(PlayerAction.FocusNext).With(PlayerAction.PressFocused));
            writer.Record(71, FrameInput.Idle.With(PlayerAction.Back).With(PlayerAction.FocusLeft).With(PlayerAction.FocusRight).With(PlayerAction.FocusPrevious));
            writer.Result(90, "level 4 won");
            writer.End(120);
        }

        var replay = Replay.Parse(text.ToString().Split('\n'), "run.jsonl");
        Assert.Equal(header, replay.Header);
        Assert.Equal(
            [new(10, true, new(1.5f, 2.25f)), new(40, false, new(3, 4)), new(41, true, new(5, 6)), new(41, false, new(5, 6))],
            replay.Events);
        Assert.Equal(
            [new(50, PlayerAction.Pause), new(50, PlayerAction.Mute), new(60, PlayerAction.EndPageButton), new(60, PlayerAction.Reset),
                new(70, PlayerAction.FocusNext), new(70, PlayerAction.PressFocused), new(70, PlayerAction.FullScreen),
                new(71, PlayerAction.FocusPrevious), new(71, PlayerAction.FocusLeft), new(71, PlayerAction.FocusRight), new(71, PlayerAction.Back)],
            replay.Actions);
        Assert.Equal([new(50, true), new(60, false)], replay.Backgrounds);
        Assert.Equal(["level 4 won"], replay.Results);
        Assert.Equal(120, replay.EndFrame);
    }

    [Fact]
    public void The_tape_gives_each_edge_in_its_own_frame_as_the_window_does_and_holds_the_press_between()
    {
        // Frame 6 holds a tap shorter than a frame: its release comes in frame 7, as the window reports one.
        var replay = Replay.Parse([Header, "{\"frame\":2,\"down\":[1,1]}", "{\"frame\":4,\"up\":[2,2]}",
            "{\"frame\":6,\"down\":[3,3]}", "{\"frame\":6,\"up\":[3,3]}",
            "{\"frame\":9,\"action\":\"pause\"}", "{\"frame\":9,\"background\":true}", "{\"frame\":11,\"background\":false}"], "r");
        var tape = new ReplayTape(replay);
        // ToArray takes each of the frames 0 to 12 from the tape once and in order; left lazy,
        // every later pass over the sequence would sample the tape again.
        var frames = Enumerable.Range(0, 13).Select(f => tape.Sample(f)).ToArray();
        var samples = frames.Select(f => f.Pointer).ToArray();
        Assert.Equal([false, false, true, false, false, false, true, false, false, false, false, false, false], samples.Select(s => s.WentDown));
        Assert.Equal([false, false, false, false, true, false, false, true, false, false, false, false, false], samples.Select(s => s.WentUp));
        // IsDown is already false in the frame of the release: the press from 2 to 4 is held in 2
        // and 3, and the tap in 6 alone, though its release shows in 7.
        Assert.Equal([false, false, true, true, false, false, true, false, false, false, false, false, false], samples.Select(s => s.IsDown));
        Assert.Equal([9], Enumerable.Range(0, 13).Where(f => frames[f].Has(PlayerAction.Pause)));
        // A spell includes its first frame and excludes the one that ends it: entries at 9 and 11
        // give 9 and 10. The pause action shows in frame 9 only.
        Assert.Equal([9, 10], Enumerable.Range(0, 13).Where(f => frames[f].InBackground));
        Assert.True(tape.IsDone);
    }

    [Fact]
    public void A_version_1_replay_still_plays()
    {
        var replay = Replay.Parse([Header, "{\"frame\":2,\"down\":[1,1]}", "{\"frame\":9,\"up\":[1,1]}"], "r");
        Assert.Equal(2, replay.Events.Count);
        Assert.Empty(replay.Actions);
        // There is no end line here, so the last input frame comes from the release at 9.
        Assert.Equal(9, replay.LastInputFrame);
    }

    /// <summary>
    /// Each row is a text, split at its line breaks, and a part of the message it must cause. The
    /// rows change one thing at a time in a valid replay where they can, so that the named problem
    /// is the one met first.
    /// </summary>
    [Theory]
    [InlineData("", "r.jsonl: empty")]
    [InlineData("[1]", "r.jsonl: line 1: expected an object")]
    [InlineData("{\"version\":4,\"seed\":1,\"level\":1,\"indexGenerator\":0,\"frameTime\":0.01}", "line 1: replay version 4 cannot be played")]
    [InlineData("{\"version\":0,\"seed\":1,\"level\":1,\"indexGenerator\":0,\"frameTime\":0.01}", "line 1: replay version 0 cannot be played")]
    [InlineData(Header + "\n{\"frame\":5,\"action\":\"jump\"}", "line 2: \"action\" must be one of \"pause\", \"mute\", \"endPageButton\", \"reset\"")]
    [InlineData(Header + "\n{\"frame\":5,\"action\":3}", "line 2: \"action\" must be one of")]
    [InlineData(Header + "\n{\"frame\":5,\"background\":1}", "line 2: \"background\" must be true or false")]
    [InlineData("{\"version\":1,\"seed\":-1,\"level\":1,\"indexGenerator\":0,\"frameTime\":0.01}", "line 1: \"seed\" must be")]
    [InlineData("{\"version\":1,\"seed\":1,\"level\":0,\"indexGenerator\":0,\"frameTime\":0.01}", "line 1: \"level\" must be 1 or more")]
    [InlineData("{\"version\":1,\"seed\":1,\"level\":1,\"indexGenerator\":0,\"frameTime\":0}", "line 1: \"frameTime\" must be")]
    [InlineData(Header + "\n{\"frame\":5,\"down\":[1]}", "line 2: \"down\" must be a pair of numbers")]
    [InlineData(Header + "\n{\"frame\":5,\"down\":[1,1]}\n{\"frame\":4,\"up\":[1,1]}", "line 3: frame 4 comes before frame 5")]
    [InlineData(Header + "\n{\"frame\":5,\"jump\":true}", "line 2: expected \"down\", \"up\"")]
    [InlineData(Header + "\n{\"frame\":5,\"end\":true}\n{\"frame\":6,\"up\":[1,1]}", "line 3: nothing may follow the end line")]
    [InlineData(Header + "\n{\"frame\":5,", "line 2: not a JSON line")]
    public void A_broken_replay_is_refused_naming_the_line_and_the_problem(string text, string expected)
    {
        // Assert.Throws wants this exact type, so a JSON or number format exception that escapes
        // the parser fails the test.
        var error = Assert.Throws<ReplayException>(() => Replay.Parse(text.Split('\n'), "r.jsonl"));
        Assert.Contains(expected, error.Message);
    }

    public static TheoryData<string, string> DamagedFiles() => new()
    {
        { "{\"version\":2,\"seed\":false,\"level\":1,\"indexGenerator\":0,\"frameTime\":0.01}", "line 1: \"seed\" must be a whole number" },
        { "{\"version\":2,\"seed\":\"7\",\"level\":1,\"indexGenerator\":0,\"frameTime\":0.01}", "line 1: \"seed\" must be" },
        { "{\"version\":2,\"seed\":null,\"level\":1,\"indexGenerator\":0,\"frameTime\":0.01}", "line 1: \"seed\" must be" },
        { "{\"version\":2,\"seed\":[1],\"level\":1,\"indexGenerator\":0,\"frameTime\":0.01}", "line 1: \"seed\" must be" },
        { "{\"version\":2,\"seed\":1,\"level\":1,\"indexGenerator\":0,\"frameTime\":1e400}", "line 1: \"frameTime\" must be" },
        { Header + "\n{\"frame\":5,\"result\":\"\\ud800\"}", "line 2: \"result\" holds text that is not valid Unicode" },
        { Header + "\n{\"frame\":5,\"result\":7}", "line 2: \"result\" must be text" },
        { Header + "\n{\"frame\":5,\"action\":\"\\udc00\"}", "line 2: \"action\" holds text that is not valid Unicode" },
        { Header + "\n{\"frame\":9000000000000000000,\"up\":[1,1]}", "line 2: frame 9000000000000000000 is past the last frame" },
        { Header + "\n{\"frame\":5,\"down\":[1,1]}\n{\"frame\":5000000,\"end\":true}", "line 3: frame 5000000 comes 4999995 frames after frame 5" },
        { Header + "\n{\"frame\":5,\"down\":[1e400,1]}", "line 2: \"down\" must be a pair of numbers" },
        { "{\"version\":2,\"seed\":1,\"level\":1,\"indexGenerator\":0,\"frameTime\":0.01,\"screen\":[1e400,960]}", "line 1: \"screen\" must be a width and height in whole pixels, each from 64 to 16384" },
        { "{\"version\":2,\"seed\":1,\"level\":1,\"indexGenerator\":0,\"frameTime\":0.01,\"screen\":[100000,100000]}", "line 1: \"screen\" must be" },
        { "{\"version\":2,\"seed\":1,\"level\":1,\"indexGenerator\":0,\"frameTime\":0.01,\"screen\":[540.5,960]}", "line 1: \"screen\" must be" },
        { "{\"version\":2,\"seed\":1,\"level\":1,\"indexGenerator\":0,\"frameTime\":0.01,\"watchFrom\":900}\n{\"frame\":5,\"end\":true}", "\"watchFrom\" 900 is after the replay's last frame 5" },
        { "{\"version\":2,\"seed\":1,\"level\":1,\"indexGenerator\":0,\"frameTime\":0.01,\"random\":\"00\"}", "line 1: \"random\" must be the random source's state" },
        { Header + "\n{\"frame\":5,\"result\":\"" + new string('x', 5000) + "\"}", "line 2: longer than the 4096 characters" },
    };

    /// <summary>Damaged files, each refused at once with the line and what is wrong in it.</summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_replay_file_is_refused_at_once_naming_the_line(string text, string expected)
    {
        using var dir = new TempFolder();
        string path = dir.File("r.jsonl");
        File.WriteAllText(path, text);

        var clock = System.Diagnostics.Stopwatch.StartNew();
        var error = Assert.Throws<ReplayException>(() => Replay.Read(path));

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), $"took {clock.Elapsed}");
        Assert.StartsWith($"{path}: ", error.Message);
        Assert.Contains(expected, error.Message);
        // The message must stay on one line even when the damaged text has several.
        Assert.DoesNotContain('\n', error.Message);
    }

    /// <summary>Things that are not replay files at all: a folder, an endless device, a huge file.</summary>
    [Fact]
    public void A_folder_a_device_and_a_huge_file_are_refused_without_reading_them_whole()
    {
        using var dir = new TempFolder();
        string huge = dir.File("huge.jsonl");
        using (var stream = File.Create(huge))
        {
            // 200L << 20 is 209,715,200 bytes, well over the 64 MB limit, and SetLength gives the
            // file that size without writing its content. The block must close the stream first,
            // because File.Create does not share the file with readers.
            stream.SetLength(200L << 20);
        }

        var cases = new List<(string Path, string Expected)> { (dir.Path, "is a folder"), (huge, "larger than the 64 MB") };
        if (OperatingSystem.IsLinux())
        {
            // The device gives zero bytes without end and never a line break, so the limit on line
            // length has to stop the reading.
            cases.Add(("/dev/zero", "line 1: longer than the 4096 characters"));
        }

        foreach (var (path, expected) in cases)
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var error = Assert.Throws<ReplayException>(() => Replay.Read(path));
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), $"{path} took {clock.Elapsed}");
            Assert.Contains(expected, error.Message);
        }
    }

    [Fact]
    public void A_byte_order_mark_and_windows_line_ends_are_read()
    {
        using var dir = new TempFolder();
        string path = dir.File("r.jsonl");
        File.WriteAllText(path, Header + "\r\n{\"frame\":2,\"down\":[1,1]}\r\n", new System.Text.UTF8Encoding(true));

        Assert.Single(Replay.Read(path).Events);
    }
}
