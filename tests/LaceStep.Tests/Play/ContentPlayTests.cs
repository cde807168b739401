using LaceStep.Game;

namespace LaceStep.Tests.Play;

/// <summary>The shipped levels can be won: the built-in player wins the first twenty of several seeds.</summary>
public class ContentPlayTests
{
    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(3UL)]
    [InlineData(4UL)]
    [InlineData(5UL)]
    public void The_built_in_player_wins_the_first_twenty_levels(ulong seed)
    {
        var output = new StringWriter();
        var results = new List<AttemptResult>();
        var play = HeadlessPlay.Run(20, seed, output, attemptEnded: results.Add);
        Assert.True(play.Lost == 0, output.ToString());
        Assert.Equal(Enumerable.Range(1, 20), results.Select(r => r.Level));
    }
}
