/*
 * Checks the tween engine by running a headless host frame by frame and comparing the driven
 * values with hand-worked numbers. xUnit builds a new instance of the class for each test case, so
 * a test begins with its own host and its own "box" transform. A typical test creates a tween,
 * chains its settings before the first frame, advances time with `Frame` or `Frames`, then reads
 * both the value and the tween's state. Frame lengths are mostly passed explicitly; where they are
 * left out, a frame is 1/60 s.
 */
using System.Collections;
using System.Numerics;
using LaceStep.Engine.Core;
using LaceStep.Engine.Diagnostics;
using LaceStep.Engine.Hosting;
using LaceStep.Engine.Mathematics;
using LaceStep.Engine.Rendering;
using LaceStep.Engine.Tweens;

namespace LaceStep.Tests.Tweens;

public class TweenTests
{
    /// <summary>
    /// Field initialisers run in textual order, so the host exists before the game object below is
    /// created. Keep this order, because tweens are started through static calls and extension
    /// methods that are not handed a host.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly Transform _t = new GameObject("box").Transform;

    [Fact]
    public void Tween_starts_from_the_value_found_when_it_first_plays()
    {
        var tween = _t.TweenLocalPosition(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        // Moved after the tween was made but before its first frame. A start taken at creation
        // would be 0 and give 2.5 after a quarter second; taken at first play it is 4, and 4 + (10
        // - 4) × 0.25 = 5.5.
        _t.LocalPosition = new Vector3(4, 0, 0);

        _host.Frame(0.25f);

        Assert.Equal(new Vector3(4, 0, 0), tween.StartValue);
        Assert.Equal(5.5f, _t.LocalPosition.X, 4);
    }

    /// <summary>
    /// Out-quad at a quarter of the way is 1 - (1 - 0.25)² = 0.4375, whereas a linear default would
    /// give 0.25.
    /// </summary>
    [Fact]
    public void Tween_without_an_ease_uses_out_quad()
    {
        float value = 0;
        Tween.To(() => value, v => value = v, 1f, 1f);

        _host.Frame(0.25f);

        Assert.Equal(0.4375f, value, 4);
    }

    [Fact]
    public void Tween_ends_exactly_on_its_target_and_completes_once()
    {
        int completions = 0;
        // `OutBack` overshoots its target before settling, so the exact comparison below, made
        // without a tolerance, shows that the last update lands on the target itself. Ten frames
        // run past the 0.1 s duration, which would also expose a second completion.
        var tween = _t.TweenLocalScale(new Vector3(2, 3, 4), 0.1f).SetEase(Ease.OutBack).OnComplete(() => completions++);

        _host.Frames(10);

        Assert.Equal(new Vector3(2, 3, 4), _t.LocalScale);
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Delay_holds_the_start_until_it_has_passed()
    {
        var tween = _t.TweenLocalY(1f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        _host.Frame(0.25f);
        // Changed while the delay is still running, so the start must be read when the delay ends.
        // Three frames give 0.75 s, of which 0.25 s belong to the motion: -1 + 2 × 0.25 = -0.5.
        _t.LocalPosition = new Vector3(0, -1, 0);

        _host.Frame(0.25f).Frame(0.25f);

        Assert.Equal(-1f, tween.StartValue);
        Assert.Equal(-0.5f, _t.LocalPosition.Y, 4);
    }

    [Theory]
    [InlineData(1, 0.3f)]
    [InlineData(4, 0.2f)]
    [InlineData(7, 0.1f)]
    public void Counted_loops_restart_and_carry_leftover_time(int frames, float expected)
    {
        float value = 0;
        int completions = 0;
        Tween.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(3).OnComplete(() => completions++);

        // Frames of 0.3 s: 4 frames are 1.2 s, 0.2 s into the second loop; 7 are 2.1 s.
        _host.Frames(frames, 0.3f);

        Assert.Equal(expected, value, 3);
        // Three loops of one second need 3 s, and the longest case stops at 2.1 s, so the end of a
        // single loop must not count as completion.
        Assert.Equal(0, completions);
    }

    [Fact]
    public void A_designer_curve_set_as_the_ease_shapes_the_motion_and_the_end_is_the_target()
    {
        // The curve deliberately ends at 0.5 rather than 1. Progress 0.25 gives 0.5 and so the
        // value 1; progress 0.75 gives 0.75 and so 1.5. At the end the curve alone would give 1,
        // but the tween is expected to finish on its target, 2.
        var curve = new Curve(CurveMode.Linear, new CurveKey(0, 0), new CurveKey(0.5f, 1), new CurveKey(1, 0.5f));
        float value = 0;
        Tween.To(() => value, v => value = v, 2f, 1f).SetEase(curve);

        _host.Frame(0.25f);
        Assert.Equal(1f, value, 4);
        _host.Frame(0.25f).Frame(0.25f);
        Assert.Equal(1.5f, value, 4);
        _host.Frame(0.25f);
        Assert.Equal(2f, value);
    }

    [Fact]
    public void Ended_tweens_and_sequences_are_dropped_so_a_long_run_does_not_grow()
    {
        float value = 0;
        for (int round = 0; round < 50; round++)
        {
            for (int i = 0; i < 20; i++)
            {
                // Durations cycle through 0, 0.05, 0.1 and 0.15 s, so tweens with no length are
                // covered too. The two frames of 0.1 s that close a round outlast these and the
                // 0.1 s sequences.
                Tween.To(() => value, v => value = v, 1f, 0.05f * (i % 4));
                Tween.Sequence().Append(Tween.To(() => value, v => value = v, 1f, 0.05f)).AppendInterval(0.05f);
            }

            _host.Frames(2, 0.1f);
        }

        // `HeldCount` is expected to reach zero, not merely stay small: tweens that ended alone
        // and those that were nested in a sequence must both be released.
        Assert.Equal(0, _host.Runtime.Tweens.HeldCount);
    }

    [Fact]
    public void Counted_loops_end_on_the_target()
    {
        float value = 0;
        int completions = 0;
        var tween = Tween.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(3).OnComplete(() => completions++);

        // Eleven frames make 3.3 s, past the 3 s the loops need. The leftover 0.3 s must not start
        // a fourth loop, which would leave the value near 0.3 instead of 1.
        _host.Frames(11, 0.3f);

        Assert.Equal(1f, value);
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Endless_loops_never_complete_until_asked()
    {
        float value = 0;
        int completions = 0;
        var tween = Tween.To(() => value, v => value = v, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(-1).OnComplete(() => completions++);

        _host.Frames(100, 0.3f);
        Assert.True(tween.IsActive);
        // The expected value is the elapsed time within the current loop, divided by the loop
        // length. Here 30 s is sixty whole loops of 0.5 s, so the value is back near its start.
        Assert.Equal((100 * 0.3) % 0.5 / 0.5, value, 2);

        // An endless tween has no last loop, yet `Complete` still has to put the value on the
        // target and run the callback once.
        tween.Complete();
        Assert.Equal(1f, value);
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Kill_stops_the_value_where_it_is_without_completing()
    {
        int completions = 0;
        var tween = _t.TweenLocalY(1f, 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        _host.Frame(0.25f);

        tween.Kill();
        _host.Frames(10, 0.25f);
        // The second `Kill` acts on a tween that has already stopped and must change nothing. The
        // ten frames before it show that the value stays at 0.25.
        tween.Kill();

        Assert.Equal(0.25f, _t.LocalPosition.Y, 4);
        Assert.Equal(0, completions);
        Assert.False(tween.IsActive);
        // `IsActive` is false after both a kill and a completion; `IsComplete` is what tells the
        // two apart.
        Assert.False(tween.IsComplete);
        Assert.Equal(0, Tween.PlayingCount);
    }

    [Fact]
    public void Complete_sets_the_end_value_and_runs_the_callback()
    {
        int completions = 0;
        var tween = _t.TweenLocalY(3f, 10f).OnComplete(() => completions++);

        // Called before any frame has run, so completing must work on a tween that has not started
        // playing. The second call must not run the callback again.
        tween.Complete();
        tween.Complete();

        Assert.Equal(3f, _t.LocalPosition.Y);
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// Each row gives start, target and expected halfway angles in degrees. From 350 to 10 about z,
    /// the short way is 20 degrees through 0, so halfway is 0; blending the raw angles would give
    /// 180. From 170 to -170 about y, the short way passes through 180.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 350f, 0f, 0f, 10f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, -10f, 0f, 0f, -5f)]
    [InlineData(0f, 170f, 0f, 0f, -170f, 0f, 0f, 180f, 0f)]
    [InlineData(30f, 0f, 0f, -30f, 0f, 0f, 0f, 0f, 0f)]
    public void Rotation_takes_the_shortest_way(
        float fromX, float fromY, float fromZ, float toX, float toY, float toZ, float midX, float midY, float midZ)
    {
        _t.EulerAngles = new Vector3(fromX, fromY, fromZ);
        _t.TweenRotation(new Vector3(toX, toY, toZ), 1f).SetEase(Ease.Linear);

        _host.Frame(0.25f).Frame(0.25f);

        var expected = Euler.ToQuaternion(midX, midY, midZ);
        // A quaternion and its negation are the same rotation, hence the absolute value. A dot
        // product above 0.99999 allows a difference of about half a degree.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, _t.Rotation)) > 0.99999f, $"halfway at {_t.EulerAngles}");
    }

    [Fact]
    public void World_rotation_tween_reaches_the_world_orientation_under_a_turned_parent()
    {
        var parent = new GameObject("parent").Transform;
        parent.EulerAngles = new Vector3(0, 90, 0);
        _t.SetParent(parent, false);

        _t.TweenRotation(new Vector3(0, 0, -10), 0.1f);
        _host.Frames(10);

        // Reads the world rotation. Had the target been applied as a local rotation, the parent's
        // 90 degree turn would remain on top and the dot product would be about 0.71.
        Assert.True(MathF.Abs(Quaternion.Dot(Euler.ToQuaternion(0, 0, -10), _t.Rotation)) > 0.99999f);
    }

    [Theory]
    [InlineData(10, 90f, true)]
    [InlineData(0, 90f, true)]
    [InlineData(4, 0f, false)]
    [InlineData(20, 180f, false)]
    public void Shake_stays_within_its_strength_and_ends_on_the_original_scale(int vibrato, float randomness, bool fadeOut)
    {
        var original = new Vector3(1f, 2f, 1f);
        var strength = new Vector3(0.5f, 0.2f, 1f);
        _t.LocalScale = original;
        var shake = _t.ShakeLocalScale(0.5f, strength, vibrato, randomness, fadeOut);

        float largest = 0f;
        while (shake.IsActive)
        {
            _host.Frame(0.01f);
            var offset = Vector3.Abs(_t.LocalScale - original);
            // Checked per axis, since the strengths differ; the 1e-5 only absorbs float rounding.
            // The last pass runs after the shake has ended, so its final frame is checked as well.
            Assert.True(offset.X <= strength.X + 1e-5f && offset.Y <= strength.Y + 1e-5f && offset.Z <= strength.Z + 1e-5f, $"{offset}");
            largest = MathF.Max(largest, offset.Length());
        }

        // Exact equality, so the shake must restore the scale it found rather than stop near it.
        // This also has to hold in the rows without a fade-out, where the swing is not shrinking
        // towards zero.
        Assert.Equal(original, _t.LocalScale);
        Assert.True(largest > 0.05f, "the shake moved the scale");
    }

    [Fact]
    public void Shake_without_randomness_swings_along_one_line()
    {
        _t.ShakeLocalScale(1f, 1f, vibrato: 5, randomness: 0f, fadeOut: false).SetEase(Ease.Linear);
        Vector3? line = null;
        // Stops at 0.95 s, before the one-second shake ends and puts the scale back.
        for (int i = 0; i < 95; i++)
        {
            _host.Frame(0.01f);
            var offset = _t.LocalScale - Vector3.One;
            // Near the middle of a swing the offset is too short to give a reliable direction:
            // normalising it would magnify rounding errors.
            if (offset.Length() < 0.05f)
            {
                continue;
            }

            line ??= Vector3.Normalize(offset);
            // The cross product of two unit vectors is zero both when they point the same way and
            // when they are opposite, so swings to either side of the rest scale pass.
            Assert.True(Vector3.Cross(line.Value, Vector3.Normalize(offset)).Length() < 1e-3f);
        }
    }

    [Fact]
    public void Shake_is_the_same_for_the_same_seed()
    {
        static List<Vector3> Run()
        {
            // Each run builds its own host, so both begin from the same fresh state. The lists are
            // then compared element by element, without tolerance.
            var host = new HeadlessHost();
            var t = new GameObject("s").Transform;
            t.ShakeLocalScale(0.3f, 1f);
            var seen = new List<Vector3>();
            for (int i = 0; i < 20; i++)
            {
                host.Frame(0.01f);
                seen.Add(t.LocalScale);
            }

            return seen;
        }

        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Tween_of_a_destroyed_object_stops_quietly()
    {
        int completions = 0;
        var tween = _t.TweenLocalScale(Vector3.Zero, 1f).OnComplete(() => completions++);
        float value = 0;
        var owner = new GameObject("owner");
        // A tween made from plain delegates has no object to follow, so `SetTarget` ties its life
        // to the owner. The other tween gets that link from the transform it was made on.
        var bound = Tween.To(() => value, v => value = v, 1f, 1f).SetTarget(owner);
        _host.Frame(0.1f);

        GameObject.Destroy(_t.GameObject);
        GameObject.Destroy(owner);
        // A hundred frames are about 1.7 s, longer than either tween. One that outlived its object
        // would complete or log an error within that time.
        _host.Frames(100);

        Assert.False(tween.IsActive);
        Assert.False(bound.IsActive);
        Assert.Equal(0, completions);
        Assert.DoesNotContain(_host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Kill_by_target_finds_tweens_of_an_object_and_of_its_transform()
    {
        var other = new GameObject("other").Transform;
        var a = _t.TweenLocalY(1f, 1f);
        var b = _t.TweenLocalScale(Vector3.Zero, 1f);
        var c = other.TweenLocalY(1f, 1f);

        // The tweens were made on the transform but are killed through its game object, and the
        // return value counts both. The kill below goes through a transform and also completes,
        // which is why only the other object reaches 1.
        Assert.Equal(2, Tween.Kill(_t.GameObject));
        Assert.Equal(1, Tween.Kill(other, complete: true));

        Assert.False(a.IsActive || b.IsActive || c.IsActive);
        Assert.Equal(1f, other.LocalPosition.Y);
        Assert.Equal(0f, _t.LocalPosition.Y);
    }

    [Fact]
    public void Material_colour_and_alpha_tweens_drive_the_named_colour()
    {
        var material = new Material("m", new Color(1, 0, 0, 1));
        material.SetColor("_Emission", Color.Black);
        material.TweenAlpha(0f, 1f).SetEase(Ease.Linear);
        material.TweenColor(Color.White, 1f, "_Emission").SetEase(Ease.Linear);

        _host.Frame(0.25f);

        // Alpha goes from 1 to 0, so a quarter of the way is 0.75 while red, green and blue stay
        // as they were. Both tweens run on one material at once and must not write over each
        // other's colour.
        Assert.Equal(new Color(1, 0, 0, 0.75f), material.Color);
        Assert.Equal(0.25f, material.GetColor("_Emission").G, 4);
    }

    [Fact]
    public void A_routine_waits_for_a_tween_to_end()
    {
        var tween = _t.TweenLocalY(1f, 0.1f);
        var runner = _t.GameObject.AddComponent<Probe>();
        // Stays 0 if the routine never resumes, so the frame check below catches that case too.
        int resumedAt = 0;
        runner.StartRoutine(Wait());

        _host.Frames(10);

        // The tween ends in frame 6 (6 × 1/60 s = 0.1 s); routines resume before tweens move.
        Assert.Equal(7, resumedAt);

        IEnumerator Wait()
        {
            yield return tween;
            resumedAt = _host.Runtime.FrameCount;
        }
    }

    [Fact]
    public void A_failing_setter_is_logged_and_stops_only_its_tween()
    {
        float fine = 0;
        var bad = Tween.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
        var good = Tween.To(() => fine, v => fine = v, 1f, 1f);

        _host.Frames(3);

        Assert.False(bad.IsActive);
        // Three frames are 0.05 s of a one-second tween, so the healthy one should be moving and
        // still active.
        Assert.True(good.IsActive && fine > 0f);
        Assert.Contains(_host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void Bad_settings_are_refused_with_a_clear_error()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => _t.TweenLocalY(1f, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => _t.TweenLocalY(1f, float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => _t.TweenLocalY(1f, 1f).SetLoops(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => _t.TweenLocalY(1f, 1f).SetDelay(-1f));
        var started = _t.TweenLocalY(1f, 1f);
        _host.Frame();
        // Two is a valid loop count; it is refused because the tween has already played a frame.
        // The cases above are refused for their values instead, including NaN, which a plain "less
        // than zero" test would let through.
        Assert.Throws<InvalidOperationException>(() => started.SetLoops(2));
    }

    /// <summary>
    /// Empty on purpose: the routine test only needs some component to start its routine on.
    /// </summary>
    private sealed class Probe : Component
    {
    }
}
