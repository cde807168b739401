/*
 * Checks how the engine turns frame times into work. Frame time is capped at 0.3333 s and
 * collected, and each full 0.02 s of it runs one FixedUpdate, with the remainder kept for later
 * frames. Update runs once a frame with the capped time. Other tests check that a scene load waits
 * for the end of the frame and that a throwing component does not stop the frame.
 */
using LaceStep.Engine.Core;
using LaceStep.Tests.Support;

namespace LaceStep.Tests.Engine;

public class FrameLoopTests
{
    private sealed class StepCounter : Component
    {
        public int Steps;
        public float LastFixedDelta;
        public float LastDelta;

        protected override void FixedUpdate()
        {
            // Time.DeltaTime is read inside the step because there it gives the fixed step, while
            // in Update it gives the frame's time.
            Steps++;
            LastFixedDelta = Time.DeltaTime;
        }

        protected override void Update() => LastDelta = Time.DeltaTime;
    }

    [Theory]
    [InlineData(1f / 60f, 6, 5)] // 60 fps: five steps every six frames
    [InlineData(1f / 50f, 10, 10)]
    [InlineData(0.01f, 4, 2)]
    [InlineData(0.1f, 3, 15)]
    [InlineData(0.3333f, 1, 16)] // the cap itself: 16 steps, 0.0133 s left over
    [InlineData(2.0f, 1, 16)] // a long frame counts as the cap
    [InlineData(2.0f, 3, 49)] // ...and leftovers add up: 3 x 0.3333 = 0.9999
    [InlineData(0f, 5, 0)]
    [InlineData(-1f, 5, 0)]
    [InlineData(float.NaN, 5, 0)]
    public void The_accumulator_runs_whole_fixed_steps_of_the_capped_frame_time(float frameTime, int frames, int expectedSteps)
    {
        var host = TestGame.Engine();
        var counter = new GameObject("c").AddComponent<StepCounter>();
        host.Frames(frames, frameTime);
        Assert.Equal(expectedSteps, counter.Steps);
        // Where no step ran, LastFixedDelta is still 0 and says nothing.
        if (expectedSteps > 0)
        {
            Assert.Equal(0.02f, counter.LastFixedDelta);
        }

        // The frame time Update should see: 2 becomes 0.3333, -1 becomes 0, and NaN becomes 0 by
        // the finite check, since Math.Clamp would let it through.
        float capped = float.IsFinite(frameTime) ? Math.Clamp(frameTime, 0f, 0.3333f) : 0f;
        Assert.Equal(capped, counter.LastDelta);
    }

    [Fact]
    public void A_minute_at_sixty_frames_gives_exactly_three_thousand_steps()
    {
        var host = TestGame.Engine();
        var counter = new GameObject("c").AddComponent<StepCounter>();
        host.Frames(3600);
        // 3600 frames of 1/60 s make 60 s, and 60 / 0.02 = 3000. Rounding errors that built up
        // over the frames could lose or add a step.
        Assert.Equal(3000, counter.Steps);
        Assert.Equal(60.0, host.Runtime.Time, 3);
    }

    [Fact]
    public void A_scene_load_inside_a_frame_happens_at_its_end_and_keeps_persistent_objects()
    {
        var host = TestGame.Engine();
        var built = new List<string>();
        host.Runtime.RegisterScene("Next", s => built.Add(s.Name));
        var keep = new GameObject("keep");
        GameObject.DontDestroyOnLoad(keep);
        var drop = new GameObject("drop");
        var loader = new GameObject("loader").AddComponent<SceneLoaderProbe>();
        host.Frame();
        Assert.Single(built);
        Assert.True(loader.StillHereAfterCall);
        Assert.Equal("Next", host.Runtime.ActiveScene.Name);
        Assert.Contains(keep, host.Runtime.ActiveScene.Roots);
        // The variable still refers to the object; the engine's own == reports a destroyed object
        // as null.
        Assert.True(drop == null);
        // An unregistered name is refused at the call itself, not at the end of a frame.
        Assert.Throws<ArgumentException>(() => host.Runtime.LoadScene("Nowhere"));
    }

    private sealed class SceneLoaderProbe : Component
    {
        public bool StillHereAfterCall;

        protected override void Update()
        {
            Runtime.Require().LoadScene("Next");
            // Read straight after the call: the old scene must still be the active one.
            StillHereAfterCall = Runtime.Require().ActiveScene.Name != "Next";
        }
    }

    [Fact]
    public void A_failing_component_is_logged_and_the_frame_goes_on()
    {
        var host = TestGame.Engine();
        new GameObject("bad").AddComponent<Thrower>();
        var counter = new GameObject("good").AddComponent<StepCounter>();
        host.Frames(3);
        Assert.True(host.Log.Contains(LaceStep.Engine.Diagnostics.LogLevel.Error, "Thrower"));
        // The good component was added after the throwing one and still got its update.
        Assert.Equal(1f / 60f, counter.LastDelta);
    }

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
