/*
 * Covers the replay text format, one JSON object per line with the header first, and its playback.
 * ReplayWriter turns per-frame pointer samples into down and up events, Replay.Parse reads them
 * back, and ReplayTape turns the events into samples again. Broken texts must be refused with a
 * message that names the line and the problem.
 */
using System.Numerics;
using LaceStep.Autoplay;
using LaceStep.Engine.Input;

namespace LaceStep.Tests.Autoplay;

public class ReplayFileTests
{
    private const string Header = "{\"version\":1,\"seed\":7,\"level\":3,\"indexGenerator\":2,\"frameTime\":0.016666668,\"screen\":[540,960]}";

    [Fact]
    public void A_written_replay_reads_back_with_its_header_presses_results_and_end()
    {
        var text = new StringWriter();
        // The largest seed fits neither a signed 64-bit integer nor, exactly, a double, so it
        // shows that the seed is read as a full unsigned number.
        var header = new ReplayHeader(ulong.MaxValue, 4, 1, 1f / 60f, new Vector2(540, 960));
        using (var writer = new ReplayWriter(text, header))
        {
            writer.Record(10, new PointerSample(true, false, true, new Vector2(1.5f, 2.25f)));
            // A held pointer without an edge writes no event, so frame 11 is missing from the
            // expected list although the position moved.
            writer.Record(11, new PointerSample(false, false, true, new Vector2(9, 9)));
            writer.Record(40, new PointerSample(false, true, false, new Vector2(3, 4)));
            // Both edges in one frame become two events, the down before the up, at the same
            // position.
            writer.Record(41, new PointerSample(true, true, true, new Vector2(5, 6)));
            writer.Result(90, "level 4 won");
            writer.End(120);
        }

        // The writer is disposed before its text is read, so anything it writes on closing is
        // included.
        var replay = Replay.Parse(text.ToString().Split('\n'), "run.jsonl");
        Assert.Equal(header, replay.Header);
        Assert.Equal(
            [new(10, true, new(1.5f, 2.25f)), new(40, false, new(3, 4)), new(41, true, new(5, 6)), new(41, false, new(5, 6))],
            replay.Events);
        Assert.Equal(["level 4 won"], replay.Results);
        Assert.Equal(120, replay.EndFrame);
    }

    [Fact]
    public void The_tape_gives_each_edge_in_exactly_one_frame_and_holds_the_press_between()
    {
        var replay = Replay.Parse([Header, "{\"frame\":2,\"down\":[1,1]}", "{\"frame\":4,\"up\":[2,2]}",
            "{\"frame\":6,\"down\":[3,3]}", "{\"frame\":6,\"up\":[3,3]}"], "r");
        // Frame 6 holds a whole tap: its single sample has both edges and still counts as down.
        // The press from frame 2 is held through 3 and is up at 4, the frame of its release.
        var tape = new ReplayTape(replay);
        // The tape is asked for frames 0 to 7 in ascending order, as a running game would.
        var samples = Enumerable.Range(0, 8).Select(f => tape.Sample(f)).ToArray();
        Assert.Equal([false, false, true, false, false, false, true, false], samples.Select(s => s.WentDown));
        Assert.Equal([false, false, false, false, true, false, true, false], samples.Select(s => s.WentUp));
        Assert.Equal([false, false, true, true, false, false, true, false], samples.Select(s => s.IsDown));
        Assert.True(tape.IsDone);
    }

    [Theory]
    [InlineData("", "r.jsonl: empty")]
    [InlineData("[1]", "r.jsonl: line 1: expected an object")]
    [InlineData("{\"version\":2,\"seed\":1,\"level\":1,\"indexGenerator\":0,\"frameTime\":0.01}", "line 1: replay version 2 cannot be played")]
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
        var error = Assert.Throws<ReplayException>(() => Replay.Parse(text.Split('\n'), "r.jsonl"));
        // Only part of the message is compared, so most cases leave out the file name.
        Assert.Contains(expected, error.Message);
    }
}
