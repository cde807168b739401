using System.Numerics;
using LaceStep.Desktop;

namespace LaceStep.Tests.Desktop;

public class PointerMergerTests
{
    // Each frame: what the devices did, as "d" (held), "t" (pressed and let go again before the
    // frame), "p" (pressed and held) or "-" (idle), one letter per device; then what the game gets:
    // "P" press, "R" release, "H" held, "." nothing.
    [Theory]
    [InlineData("p- d- d- -- --", "P H H R .")]
    [InlineData("t- -- --", "P R .")]
    [InlineData("-t -- t- --", "P R P R")]
    [InlineData("p- dp dd -d --", "P H H H R")]
    [InlineData("t- p- d- --", "P R P R")]
    [InlineData("d- dt d- --", "P H H R")]
    [InlineData("-- -- --", ". . .")]
    public void Devices_merge_into_one_pointer_whose_every_press_and_release_shows_in_exactly_one_frame(string frames, string expected)
    {
        var merger = new PointerMerger();
        var got = new List<string>();
        var sources = new PointerSource[2];
        foreach (var frame in frames.Split(' '))
        {
            for (int i = 0; i < 2; i++)
            {
                sources[i] = frame[i] switch
                {
                    'd' => new PointerSource(true, false),
                    'p' => new PointerSource(true, true),
                    't' => new PointerSource(false, true),
                    _ => default,
                };
            }

            var s = merger.Next(sources, new Vector2(3, 4));
            Assert.Equal(new Vector2(3, 4), s.Position);
            Assert.False(s.WentDown && s.WentUp);
            got.Add(s.WentDown ? "P" : s.WentUp ? "R" : s.IsDown ? "H" : ".");
        }

        Assert.Equal(expected, string.Join(' ', got));
    }
}
