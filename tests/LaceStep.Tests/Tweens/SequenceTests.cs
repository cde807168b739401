/*
 * Plays sequences in frames of chosen length and checks where items are placed, when callbacks
 * run, and what killing, completing, looping and failing children do. Most tests animate numbers
 * in a small array or the scale of one object, then compare them with values worked out from the
 * elapsed time. Callbacks record the host's clock or add to a list, which shows their time and
 * order. Each test gets its own instance, so nothing carries over between them.
 */
using System.Numerics;
using LaceStep.Engine.Core;
using LaceStep.Engine.Diagnostics;
using LaceStep.Engine.Hosting;
using LaceStep.Engine.Mathematics;
using LaceStep.Engine.Tweens;

namespace LaceStep.Tests.Tweens;

public class SequenceTests
{
    private readonly HeadlessHost _host = new();
    private readonly Transform _t = new GameObject("model").Transform;
    private readonly float[] _slots = new float[8];

    /// <summary>
    /// Runs linearly to 1 from what the slot holds, 0 in a new test, so the slot's value is the
    /// share of the duration already played.
    /// </summary>
    private Tween<float> Slot(int index, float duration) =>
        Tween.To(() => _slots[index], v => _slots[index] = v, 1f, duration).SetEase(Ease.Linear);

    /// <summary>
    /// The host's clock moves a frame at a time, so a callback may read a time up to one frame
    /// later than its exact place.
    /// </summary>
    private double Now => _host.Runtime.Time;

    /// <summary>
    /// In-Quad maps real time t to sequence time d * (t / d)², so position p is passed at d *
    /// sqrt(p / d). For p = 0.64 and d = 1 that is 0.8 s.
    /// </summary>
    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.3f)]
    [InlineData(0.64f)]
    [InlineData(1f)]
    public void In_quad_sequence_runs_a_callback_at_position_p_at_time_d_sqrt_p_over_d(float p)
    {
        const float d = 1f;
        const float frame = 0.004f;
        double firedAt = -1;
        Tween.Sequence()
            .AppendInterval(d)
            .InsertCallback(p, () => firedAt = Now)
            .SetEase(Ease.InQuad);

        // 300 * 0.004 = 1.2 s, enough to pass even the callback placed at the very end.
        _host.Frames(300, frame);

        double expected = d * Math.Sqrt(p / d);
        Assert.InRange(firedAt, expected - 1e-4, expected + frame + 1e-4);
    }

    [Fact]
    public void A_counted_loop_child_takes_its_loops_and_delay_in_the_sequence()
    {
        double secondStarted = -1;
        // The start is worked out backwards: the time of completion less the child's own 0.1 s.
        var sequence = Tween.Sequence()
            .Append(Slot(0, 0.2f).SetLoops(3).SetDelay(0.1f))
            .Append(Slot(1, 0.1f).OnComplete(() => secondStarted = Now - 0.1));

        // The delay counts once and the duration per loop: 0.1 + 3 * 0.2 + 0.1 = 0.8.
        Assert.Equal(0.8f, sequence.Duration, 5);
        // 35 frames make 0.7 s, just where the second child is due to begin, so its slot is still
        // 0.
        _host.Frames(35, 0.02f);
        Assert.Equal(0f, _slots[1]);
        Assert.True(sequence.IsActive);
        _host.Frames(10, 0.02f);
        Assert.Equal(1f, _slots[1]);
        Assert.Equal(0.7, secondStarted, 3);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void A_child_whose_value_cannot_be_written_stops_alone_and_the_sequence_goes_on()
    {
        bool called = false;
        bool completed = false;
        // The setter throws, not the getter, so the failure comes while the sequence plays and not
        // while it is built.
        var broken = Tween.To(() => 0f, _ => throw new InvalidOperationException("gone"), 1f, 0.1f);
        Tween.Sequence()
            .Append(broken)
            .Append(Slot(0, 0.1f))
            .AppendCallback(() => called = true)
            .OnComplete(() => completed = true);

        _host.Frames(30);

        Assert.False(broken.IsActive);
        Assert.Equal(1f, _slots[0]);
        Assert.True(called && completed);
        Assert.True(_host.Log.Contains(LogLevel.Error, "gone"));
    }

    [Fact]
    public void Descent_layout_under_in_quad_applies_its_move_after_a_tenth_of_a_second()
    {
        // Scale back (0.05 s, run "move" when done), joined tilt reset (0.001 s), squash (0.1 s), pause (0.05 s).
        double moveAt = -1;
        // The first scale ends at sequence time 0.05, which In-Quad reaches at 0.2 * sqrt(0.05 /
        // 0.2) = 0.1 s. That is why its callback is expected at twice its own duration.
        double doneAt = -1;
        _t.EulerAngles = new Vector3(0, 0, -10);
        _t.LocalScale = new Vector3(1.2f, 0.8f, 1f);
        var seq = Tween.Sequence()
            .Append(_t.TweenLocalScale(Vector3.One, 0.05f).OnComplete(() => moveAt = Now))
            .Join(_t.TweenRotation(Vector3.Zero, 0.001f))
            .Append(_t.TweenLocalScale(new Vector3(0.9f, 1.1f, 1f), 0.1f))
            .AppendInterval(0.05f)
            .OnComplete(() => doneAt = Now)
            .SetEase(Ease.InQuad);

        Assert.Equal(0.2f, seq.Duration, 5);
        _host.Frame(0.005f);
        // 0.005 s of real time is 0.000125 s of sequence time: the tilt is not back yet. Sequence time
        // 0.001 comes at 0.2 * sqrt(0.001 / 0.2) = 0.0141 s.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, _t.Rotation)) < 0.9999f);
        // 0.015 s in all is 0.2 * 0.075² = 0.001125 s of sequence time, just past the end of the
        // tilt. The absolute value is needed because q and -q are the same rotation.
        _host.Frame(0.01f);
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, _t.Rotation)) > 0.99999f);

        _host.Frames(58, 0.005f);
        Assert.InRange(moveAt, 0.1 - 1e-4, 0.105 + 1e-4);
        Assert.InRange(doneAt, 0.2 - 1e-4, 0.205 + 1e-4);
        Assert.Equal(new Vector3(0.9f, 1.1f, 1f), _t.LocalScale);
    }

    [Fact]
    public void Join_places_at_the_start_of_the_item_placed_last()
    {
        var seq = Tween.Sequence()
            .Append(Slot(0, 1f))        // 0 - 1
            .Join(Slot(1, 0.5f))        // 0 - 0.5
            .AppendInterval(1f)         // 1 - 2
            .Join(Slot(2, 0.5f))        // 1 - 1.5, with the interval
            .Append(Slot(3, 1f))        // 2 - 3
            .Insert(0.5f, Slot(4, 1f))  // 0.5 - 1.5
            .Join(Slot(5, 0.25f));      // 0.5 - 0.75, with the inserted one

        // Only appended items follow one another (1 + 1 + 1); the joined and inserted ones end
        // earlier and add nothing.
        Assert.Equal(3f, seq.Duration);
        (int Frames, float[] Values)[] steps =
        [
            (3, [0.75f, 1f, 0f, 0f, 0.25f, 1f]),   // 0.75 s
            (2, [1f, 1f, 0.5f, 0f, 0.75f, 1f]),    // 1.25 s
            (5, [1f, 1f, 1f, 0.5f, 1f, 1f]),       // 2.5 s
        ];
        // The frame counts add up, to 3, 5 and then 10 quarter seconds. At 1.25 s slot 2, begun at
        // 1 s, is 0.25 / 0.5 = 0.5 done, and slot 4, begun at 0.5 s, is 0.75 done.
        foreach (var (frames, values) in steps)
        {
            _host.Frames(frames, 0.25f);
            for (int i = 0; i < values.Length; i++)
            {
                Assert.True(MathF.Abs(values[i] - _slots[i]) < 1e-4f, $"at {Now} s, item {i}: {_slots[i]}");
            }
        }
    }

    [Fact]
    public void A_tween_in_a_sequence_starts_from_the_value_it_finds_when_reached()
    {
        var first = _t.TweenLocalY(2f, 0.5f);
        var second = _t.TweenLocalY(5f, 0.5f);
        Tween.Sequence().Append(first).Append(second);

        // At 0.4 s the second tween has not been reached, so its start value is still the default.
        _host.Frames(2, 0.2f);
        Assert.Equal(0f, second.StartValue);
        // The first of these frames crosses 0.5 s, where one tween hands over to the next. A start
        // of exactly 2 shows that the first is brought to its end before the second reads its
        // start.
        _host.Frames(2, 0.2f);

        Assert.Equal(0f, first.StartValue);
        Assert.Equal(2f, second.StartValue);
    }

    [Fact]
    public void Callbacks_passed_in_one_frame_run_in_time_order_and_see_the_values_of_their_time()
    {
        var seen = new List<string>();
        var seq = Tween.Sequence()
            .Append(Slot(0, 1f).OnComplete(() => seen.Add($"end@{_slots[0]}")))
            .InsertCallback(0.5f, () => seen.Add($"half@{_slots[0]}"))
            .Insert(0f, Slot(1, 0.2f).OnComplete(() => seen.Add("short")))
            .AppendCallback(() => seen.Add("after"))
            .OnComplete(() => seen.Add("complete"));

        _host.Frame(0.3f);
        _host.Frame(0.3f).Frame(0.3f).Frame(0.3f);

        // The second frame goes from 0.3 to 0.6 s, yet its callback sees 0.5: values are brought
        // to the callback's own time, not the frame's end. "end@1" and "after" share the time 1 s
        // and keep the order in which they were added.
        Assert.Equal(["short", "half@0.5", "end@1", "after", "complete"], seen);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Kill_leaves_values_where_they_are_and_runs_no_more_callbacks()
    {
        int calls = 0;
        var inner = Slot(0, 1f).OnComplete(() => calls++);
        var seq = Tween.Sequence()
            .Append(inner)
            .AppendCallback(() => calls++)
            .Append(Slot(1, 1f))
            .OnComplete(() => calls++);
        _host.Frame(0.25f).Frame(0.25f);

        seq.Kill();
        // Five more seconds would outlast the whole 2 s sequence, so a callback still alive would
        // show. The second kill checks that repeating it does no harm.
        _host.Frames(20, 0.25f);
        seq.Kill();

        Assert.Equal(0.5f, _slots[0], 4);
        Assert.Equal(0f, _slots[1]);
        Assert.Equal(0, calls);
        Assert.False(seq.IsActive);
        Assert.False(inner.IsActive);
    }

    [Fact]
    public void Kill_from_inside_a_callback_stops_the_rest_of_that_frame()
    {
        var seen = new List<int>();
        // Declared ahead of its value because the callback below captures the variable that the
        // same statement assigns.
        Sequence seq = null!;
        seq = Tween.Sequence()
            .AppendCallback(() => seen.Add(1))
            .AppendCallback(() =>
            {
                seen.Add(2);
                seq.Kill();
            })
            .AppendCallback(() => seen.Add(3))
            .OnComplete(() => seen.Add(4));

        // The callbacks all sit at time 0, so without the kill this one frame would run them all
        // and the completion too.
        _host.Frame();

        Assert.Equal([1, 2], seen);
    }

    [Fact]
    public void Complete_sets_end_values_and_runs_the_remaining_callbacks_once()
    {
        int callbacks = 0;
        int completions = 0;
        var seq = Tween.Sequence()
            .AppendCallback(() => callbacks++)
            .Append(Slot(0, 1f))
            .AppendCallback(() => callbacks++)
            .Append(Slot(1, 1f))
            .OnComplete(() => completions++);
        _host.Frame(0.25f);

        // The callback at time 0 ran in the frame before, so completing runs only the one at 1 s;
        // a total of 2 proves that the first was not repeated.
        seq.Complete();
        _host.Frames(10);

        Assert.Equal([1f, 1f], _slots[..2]);
        Assert.Equal(2, callbacks);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Looping_sequence_restarts_each_loop_and_carries_leftover_time()
    {
        int ticks = 0;
        int completions = 0;
        _t.LocalScale = Vector3.One;
        var squeeze = new Vector3(0.9f, 1.1f, 0.9f);
        var seq = Tween.Sequence()
            .Append(_t.TweenLocalScale(squeeze, 0.1f).SetEase(Ease.Linear))
            .Append(_t.TweenLocalScale(Vector3.One, 0.1f).SetEase(Ease.Linear))
            .AppendCallback(() => ticks++)
            .SetLoops(3)
            .OnComplete(() => completions++);

        // 0.25 s: the second loop, 0.05 s into its squeeze.
        _host.Frame(0.25f);
        Assert.Equal(1, ticks);
        Assert.Equal(Vector3.Lerp(Vector3.One, squeeze, 0.5f).Y, _t.LocalScale.Y, 4);

        // 0.5 s is two loops of 0.2 s and 0.1 s of the third, the end of its squeeze. The
        // completion callback belongs to the last loop alone and is still to come.
        _host.Frame(0.25f);
        Assert.Equal(2, ticks);
        Assert.Equal(squeeze.Y, _t.LocalScale.Y, 4);
        Assert.Equal(0, completions);

        // 0.65 s passes the end of the third loop at 0.6 s.
        _host.Frame(0.15f);
        Assert.Equal(3, ticks);
        Assert.Equal(1, completions);
        Assert.Equal(Vector3.One, _t.LocalScale);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Endless_bounce_stays_between_its_two_scales()
    {
        var squeeze = new Vector3(0.9f, 1.1f, 0.9f);
        var curve = new Curve(CurveMode.Smooth, new CurveKey(0, 0), new CurveKey(1, 1));
        var seq = Tween.Sequence()
            .Append(_t.TweenLocalScale(squeeze, 0.1f).SetEase(curve))
            .Append(_t.TweenLocalScale(Vector3.One, 0.1f).SetEase(curve))
            .SetLoops(-1);

        // Ten seconds make 50 loops of 0.2 s. The curve has flat ends and stays within 0 to 1, so
        // a scale outside the range would come from the looping; the small margin is for rounding.
        for (int i = 0; i < 600; i++)
        {
            _host.Frame(1f / 60f);
            var s = _t.LocalScale;
            Assert.InRange(s.X, 0.9f - 1e-5f, 1f + 1e-5f);
            Assert.InRange(s.Y, 1f - 1e-5f, 1.1f + 1e-5f);
        }

        Assert.True(seq.IsActive);
    }

    [Fact]
    public void A_child_whose_object_is_destroyed_drops_out_and_the_sequence_goes_on()
    {
        int completions = 0;
        var doomed = new GameObject("doomed").Transform;
        var seq = Tween.Sequence()
            .Append(doomed.TweenLocalY(1f, 0.5f))
            .Join(Slot(0, 0.5f))
            .OnComplete(() => completions++);
        _host.Frame(0.1f);

        GameObject.Destroy(doomed.GameObject);
        _host.Frames(10, 0.1f);

        Assert.Equal(1f, _slots[0]);
        Assert.Equal(1, completions);
        Assert.False(seq.IsActive);
        // A destroyed target is an ordinary end for a child, unlike a setter that throws, which is
        // logged as an error.
        Assert.DoesNotContain(_host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_sequence_can_hold_a_sequence()
    {
        var seen = new List<string>();
        // The inner sequence fills 2 * 0.2 = 0.4 s of the outer one, and its callback runs at the
        // end of both loops, before the outer callback at 0.4 s.
        var inner = Tween.Sequence().AppendInterval(0.2f).AppendCallback(() => seen.Add("inner")).SetLoops(2);
        Tween.Sequence()
            .AppendCallback(() => seen.Add("start"))
            .Append(inner)
            .AppendCallback(() => seen.Add("outer"));

        _host.Frames(6, 0.1f);

        Assert.Equal(["start", "inner", "inner", "outer"], seen);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_sequence_goes_on()
    {
        bool later = false;
        Tween.Sequence()
            .AppendCallback(() => throw new InvalidOperationException("broken"))
            .AppendCallback(() => later = true);

        _host.Frame();

        Assert.True(later);
        Assert.Contains(_host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("broken", StringComparison.Ordinal));
    }

    [Fact]
    public void A_sequence_refuses_what_it_cannot_play()
    {
        // A frame is stepped first, so that the tween is already playing on its own when it is
        // offered to the sequence.
        var playing = Slot(0, 1f);
        _host.Frame();
        var seq = Tween.Sequence();
        Assert.Throws<InvalidOperationException>(() => seq.Append(playing));
        // An endless child has no end after which the next item could be placed.
        Assert.Throws<ArgumentException>(() => seq.Append(Slot(1, 1f).SetLoops(-1)));
        Assert.Throws<InvalidOperationException>(() => seq.Append(seq));

        // Once placed, a child belongs to its sequence: it cannot join another, change its loops
        // or be completed by itself.
        var placed = Slot(2, 1f);
        seq.Append(placed);
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Append(placed));
        Assert.Throws<InvalidOperationException>(() => placed.SetLoops(2));
        Assert.Throws<InvalidOperationException>(() => placed.Complete());

        // After its first frame the sequence is playing and takes no more items.
        _host.Frame();
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));
    }
}
