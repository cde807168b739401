/*
 * Checks which of four voices a new cue takes, given which are playing and when each started.
 */
using LaceStep.Desktop;

namespace LaceStep.Tests.Desktop;

public class SoundPlayerTests
{
    [Theory]
    [InlineData(new[] { false, false, false, false }, new long[] { 0, 0, 0, 0 }, 0)]
    [InlineData(new[] { true, false, true, false }, new long[] { 5, 2, 7, 1 }, 1)]
    [InlineData(new[] { true, true, true, false }, new long[] { 3, 4, 5, 1 }, 3)]
    // All busy: the one started longest ago gives way, never the newest.
    [InlineData(new[] { true, true, true, true }, new long[] { 6, 4, 9, 7 }, 1)]
    [InlineData(new[] { true, true, true, true }, new long[] { 1, 2, 3, 4 }, 0)]
    public void A_cue_plays_on_a_free_voice_or_else_on_the_oldest(bool[] playing, long[] started, int chosen)
    {
        // With voices 1 and 3 free the answer is 1: the first free one wins, whatever its start
        // value.
        Assert.Equal(chosen, SoundPlayer.PickVoice(playing, started));
    }
}
