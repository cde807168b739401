using LaceStep.Level;
using LaceStep.Sneakers;
using Xunit.Abstractions;

namespace LaceStep.Tests.Play;

public class AllocationTests
{
    private readonly ITestOutputHelper _out;

    public AllocationTests(ITestOutputHelper output) => _out = output;

    /// <summary>One long platform: after the first steps both sneakers walk on it and meet nothing new.</summary>
    private static ChunkLayout Long() => new()
    {
        Name = "L0",
        Platforms = [new PlatformLayout { From = 0.5f, Length = 17f, Top = 0, Eat = Eat.None }],
    };

    [Fact]
    public void A_scripted_walk_allocates_only_when_a_sneaker_changes_state()
    {
        var w = GameWorld.Start(layouts: [Long()]).Begin();
        w.Step(20, 40);
        w.Step(20, 40);
        w.Step(10, 40);
        w.Step(10, 40);

        int changes = 0;
        GameWorld.Left.SneakerAnimator!.SneakerStateChanged.Add(_ => changes++);
        GameWorld.Right.SneakerAnimator!.SneakerStateChanged.Add(_ => changes++);
        long quiet = 0;
        long busy = 0;
        int quietFrames = 0;
        const int Steps = 8;
        for (int step = 0; step < Steps; step++)
        {
            for (int f = 0; f < 60; f++)
            {
                if (f == 0)
                {
                    w.Host.Press();
                }
                else if (f == 8)
                {
                    w.Host.Release();
                }

                int before = changes;
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                w.Host.Frame();
                bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
                if (changes == before && f != 0 && f != 8)
                {
                    quiet += bytes;
                    quietFrames++;
                }
                else
                {
                    busy += bytes;
                }
            }
        }

        Assert.True(GameWorld.Left.Position.X > 8f, w.Describe());
        _out.WriteLine($"{quietFrames} quiet frames: {quiet} B; {Steps} steps: {busy / Steps} B each");
        Assert.Equal(0, quiet);
        Assert.InRange(busy / Steps, 1, 8000);
    }
}
