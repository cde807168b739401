/*
 * Drives one sneaker's animator directly through ChangeBootsState and watches what its callbacks
 * do as the host clock moves. Each test starts a GameWorld and runs two frames so that the pair
 * exists, then requests states and advances frames or seconds. The first callback is the action
 * carried inside a state's sequence, the second runs when the sequence ends. The last test goes
 * through pointer input instead, to tie the shadow to the jump.
 */
using System.Numerics;
using LaceStep.Sneakers;

namespace LaceStep.Tests.Play;

/// <summary>The sneaker's states, their sequences and the timing of the actions they carry.</summary>
public class AnimatorTests
{
    /// <summary>
    /// Columns are the current state, the requested one and whether the request is accepted. The
    /// refused rows are repeats of the current state and ForceDown from Stopped, as a standing
    /// sneaker has no jump to come down from.
    /// </summary>
    public static TheoryData<SneakerState, SneakerState, bool> Transitions => new()
    {
        { SneakerState.Default, SneakerState.Stopped, true },
        { SneakerState.Default, SneakerState.StartJump, true },
        { SneakerState.Default, SneakerState.ForceDown, true },
        { SneakerState.Stopped, SneakerState.Stopped, false },
        { SneakerState.Stopped, SneakerState.StartJump, true },
        { SneakerState.Stopped, SneakerState.ForceDown, false },
        { SneakerState.StartJump, SneakerState.Stopped, true },
        { SneakerState.StartJump, SneakerState.StartJump, false },
        { SneakerState.StartJump, SneakerState.ForceDown, true },
        { SneakerState.ForceDown, SneakerState.Stopped, true },
        { SneakerState.ForceDown, SneakerState.StartJump, true },
        { SneakerState.ForceDown, SneakerState.ForceDown, false },
    };

    [Theory]
    [MemberData(nameof(Transitions))]
    public void The_animator_accepts_or_refuses_a_state_change(SneakerState current, SneakerState requested, bool accepted)
    {
        var w = GameWorld.Start().Begin(2);
        var animator = GameWorld.Left.SneakerAnimator!;
        // Assigning the state puts the animator in the row's starting state without a request that
        // could itself be refused.
        animator.SneakerState = current;
        int moves = 0;
        bool result = animator.ChangeBootsState(requested, () => moves++, null);
        w.Host.Frames(90);
        Assert.Equal(accepted, result);
        Assert.Equal(accepted ? requested : current, animator.SneakerState);
        // A refusal must also drop the action: Stopped to ForceDown returns false, stays Stopped
        // and leaves moves at 0.
        Assert.Equal(accepted ? 1 : 0, moves);
    }

    [Theory]
    [InlineData(SneakerState.StartJump, 0.0)]
    [InlineData(SneakerState.ForceDown, 0.1)]
    [InlineData(SneakerState.Stopped, 0.15)]
    public void Each_state_runs_its_action_at_its_point_of_the_eased_sequence(SneakerState state, double seconds)
    {
        var w = GameWorld.Start().Begin(2);
        var animator = GameWorld.Left.SneakerAnimator!;
        // Default is the one state from which the table accepts all three requested states.
        animator.SneakerState = SneakerState.Default;
        double start = w.Runtime.Time;
        // Minus one means the action has not run yet; the loop below stops at the first value of
        // zero or more.
        double ranAt = -1;
        animator.ChangeBootsState(state, () => ranAt = w.Runtime.Time - start, null);
        const float frame = 0.005f;
        for (int i = 0; i < 100 && ranAt < 0; i++)
        {
            w.Host.Frame(frame);
        }

        // Sequences advance in whole frames, so the action may come up to one frame late: for 0.1
        // the range is 0.0999 to 0.1051. An action that never ran leaves -1 and fails the lower
        // bound.
        Assert.InRange(ranAt, seconds - 0.0001, seconds + frame + 0.0001);
    }

    [Fact]
    public void A_jump_lasts_its_full_sequence_and_tilts_the_model_until_a_later_state_straightens_it()
    {
        var w = GameWorld.Start().Begin(2);
        var animator = GameWorld.Right.SneakerAnimator!;
        bool done = false;
        animator.ChangeBootsState(SneakerState.StartJump, null, () => done = true);
        // The two waits bracket the end of the jump sequence between about 1.03 and 1.08 seconds.
        w.Host.Seconds(1.03);
        Assert.False(done);
        w.Host.Seconds(0.05);
        Assert.True(done);
        Assert.Equal(Vector3.One, animator.AnimationTransform.LocalScale);
        Assert.Equal(-10f, Tilt(animator), 2);

        animator.ChangeBootsState(SneakerState.ForceDown, null, null);
        w.Host.Frame(0.015f);
        Assert.Equal(0f, Tilt(animator), 2);
    }

    private static float Tilt(SneakerAnimator animator)
    {
        // Brings the angle into a signed range, so 350 degrees reads as -10 and can be compared
        // with the expected tilt.
        float z = LaceStep.Engine.Mathematics.Euler.FromQuaternion(animator.AnimationTransform.Rotation).Z;
        return z > 180f ? z - 360f : z;
    }

    [Fact]
    public void A_landing_within_a_tenth_of_a_second_of_the_release_cancels_the_descent_velocity()
    {
        var w = GameWorld.Start().Begin(2);
        var animator = GameWorld.Left.SneakerAnimator!;
        animator.SneakerState = SneakerState.StartJump;
        int descents = 0;
        animator.ChangeBootsState(SneakerState.ForceDown, () => descents++, null);
        // Half of the 0.1 s that ForceDown waits before its action, so the landing arrives while
        // the action is still pending.
        w.Host.Frame(0.05f);
        animator.ChangeBootsState(SneakerState.Stopped, null, null);
        w.Host.Frames(30);
        Assert.Equal(0, descents);
    }

    [Fact]
    public void The_shadow_shows_exactly_while_jumping_and_hides_when_handed_out()
    {
        var w = GameWorld.Start().Begin(2);
        var sneaker = GameWorld.Left;
        // The shadow's object starts inactive, so the search has to include inactive children.
        var shadow = sneaker.GetComponentInChildren<Projector>(includeInactive: true)!;
        Assert.False(shadow.GameObject.ActiveSelf);
        w.Host.Press().Frame();
        Assert.True(shadow.GameObject.ActiveSelf);
        w.Host.Release().Frame();
        Assert.False(shadow.GameObject.ActiveSelf);
    }
}
