/*
 * Plays twenty headless attempts for each of five seeds and prints the run's report to the test
 * output; with no assertions, only an exception fails it.
 */
using LaceStep.Autoplay;
using LaceStep.Engine.Diagnostics;
using Xunit.Abstractions;

namespace LaceStep.Tests.Autoplay;

public class ScratchAuto2(ITestOutputHelper o)
{
    [Theory]
    [InlineData(1ul)]
    [InlineData(2ul)]
    [InlineData(3ul)]
    [InlineData(4ul)]
    [InlineData(5ul)]
    public void Scratch(ulong seed)
    {
        var text = new StringWriter();
        var log = new GameLog { EchoToStandardError = false };
        HeadlessRun.Run(new HeadlessRunOptions { Attempts = 20, Seed = seed, Log = log }, text);
        o.WriteLine(text.ToString());
    }
}
