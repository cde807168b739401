/*
 * Checks the order of the phases within one frame: a probe component, a routine, a tween and a
 * posed callback all write to one list, which is compared after a single frame.
 */
using System.Collections;
using LaceStep.Engine.Core;
using LaceStep.Engine.Hosting;
using LaceStep.Engine.Routines;
using LaceStep.Engine.Tweens;

namespace LaceStep.Tests.Engine;

public class FrameOrderTests
{
    [Fact]
    public void One_frame_runs_physics_steps_then_updates_then_routines_then_tweens()
    {
        var host = new HeadlessHost();
        var probe = new GameObject("probe").AddComponent<OrderProbe>();
        host.Runtime.Posed.Add(() => probe.Seen.Add("posed"));
        host.Frame(0.001f);
        probe.Seen.Clear();

        // StartRoutine runs Resume up to its first yield at once, so the clear below drops
        // "routine started".
        probe.StartRoutine(Resume(probe.Seen));
        Tween.Sequence().AppendCallback(() => probe.Seen.Add("tween"));
        probe.Seen.Clear();
        // Long enough for one physics step, hence a single "fixed".
        host.Frame(0.025f);

        Assert.Equal(["fixed", "update", "routine", "tween", "posed", "end of frame"], probe.Seen);
    }

    private static IEnumerator Resume(List<string> seen)
    {
        seen.Add("routine started");
        yield return null;
        seen.Add("routine");
        yield return WaitForEndOfFrame.Instance;
        seen.Add("end of frame");
    }

    private sealed class OrderProbe : Component
    {
        public List<string> Seen { get; } = [];

        protected override void FixedUpdate() => Seen.Add("fixed");

        protected override void Update() => Seen.Add("update");
    }
}
