/*
 * Checks that tweens and sequences can be played again after they end or are killed, and that a
 * playing sequence can be started over. Each test builds tweens on one transform, moves time on by
 * hand through the headless host, then reads the transform or the list of callbacks that ran. The
 * tweens whose values are read half-way are linear, so the expected numbers follow by plain
 * arithmetic. The refusals are checked too: a tween inside a sequence is not played by itself, and
 * a playing one takes no new target.
 */
using System.Numerics;
using LaceStep.Engine.Core;
using LaceStep.Engine.Hosting;
using LaceStep.Engine.Tweens;
using LaceStep.Tests.Support;

namespace LaceStep.Tests.Tweens;

/// <summary>Playing a kept sequence again from its start instead of building a new one.</summary>
public class RestartTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so host and transform start fresh. Fields
    /// initialise from top to bottom: the host exists before the game object is made.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly Transform _t = new GameObject("model").Transform;

    /// <summary>
    /// Grows for 0.1 s, then shrinks to one for 0.1 s. "grown" and "middle" both fall at 0.1 s, in
    /// that order, and "done" at 0.2 s. The callbacks keep adding to the returned list, so it also
    /// shows what later plays do.
    /// </summary>
    private (Sequence Sequence, List<string> Calls) Build()
    {
        var calls = new List<string>();
        var s = Tween.Sequence()
            .Append(_t.TweenLocalScale(new Vector3(2f), 0.1f).SetEase(Ease.Linear).OnComplete(() => calls.Add("grown")))
            .AppendCallback(() => calls.Add("middle"))
            .Append(_t.TweenLocalScale(Vector3.One, 0.1f).SetEase(Ease.Linear));
        s.OnComplete(() => calls.Add("done"));
        return (s, calls);
    }

    [Fact]
    public void A_completed_sequence_plays_again_from_new_start_values_with_all_its_callbacks()
    {
        var (s, calls) = Build();
        _host.Frames(20, 0.02f);
        Assert.Equal(["grown", "middle", "done"], calls);

        // A start value remembered from the first play, 1, would give 1.5 after the half-way frame
        // instead of 3.
        _t.LocalScale = new Vector3(4f);
        s.Restart();
        Assert.True(s.IsActive);
        _host.Frame(0.05f);
        Assert.Equal(3f, _t.LocalScale.X, 4); // halfway from the new start, 4, to 2
        _host.Frames(20, 0.02f);
        Assert.Equal(["grown", "middle", "done", "grown", "middle", "done"], calls);
        Assert.Equal(Vector3.One, _t.LocalScale);
    }

    [Fact]
    public void A_tween_played_to_a_new_target_goes_there_from_where_the_value_is_over_the_new_duration()
    {
        var grow = _t.TweenLocalScale(new Vector3(2f), 0.1f).SetEase(Ease.Linear);
        _host.Frame(0.05f);
        Assert.Equal(1.5f, _t.LocalScale.X, 4);

        // Half-way there, it turns to a new target, taking twice as long, from 1.5.
        grow.PlayTo(new Vector3(3.5f), 0.2f);
        // Half of the new 0.2 s: 1.5 + (3.5 - 1.5) / 2 = 2.5. The ten frames after it cover the
        // remaining 0.1 s.
        _host.Frame(0.1f);
        Assert.Equal(2.5f, _t.LocalScale.X, 4);
        _host.Frames(10, 0.02f);
        Assert.Equal(new Vector3(3.5f), _t.LocalScale);
        Assert.False(grow.IsActive);

        // Ended, it plays again; inside a sequence it is the sequence's to play.
        grow.PlayTo(Vector3.One, 0.1f);
        _host.Frames(10, 0.02f);
        Assert.Equal(Vector3.One, _t.LocalScale);
        var inner = _t.TweenLocalScale(new Vector3(2f), 0.1f);
        Tween.Sequence().Append(inner);
        Assert.Throws<InvalidOperationException>(() => inner.PlayTo(Vector3.One, 0.1f));
    }

    [Fact]
    public void A_killed_sequence_restarts_from_its_beginning_and_a_playing_one_starts_over()
    {
        var (s, calls) = Build();
        _host.Frame(0.05f);
        s.Kill();
        _host.Frames(10, 0.02f);
        Assert.Empty(calls);

        s.Restart();
        // 0.15 s is past both callbacks at 0.1 s but short of the end, so the next restart cuts
        // the play off before "done". That is why the final list holds two pairs and a single
        // "done".
        _host.Frame(0.15f);
        s.Restart();
        _host.Frame(0.05f);
        Assert.Equal(["grown", "middle"], calls);
        _host.Frames(10, 0.02f);
        Assert.Equal(["grown", "middle", "grown", "middle", "done"], calls);
    }

    [Fact]
    public void Restarting_allocates_nothing_and_a_played_sequence_takes_no_new_items()
    {
        int done = 0;
        var s = Tween.Sequence()
            .Append(_t.TweenLocalScale(new Vector3(2f), 0.1f))
            .Join(_t.TweenRotation(new Vector3(0f, 0f, -10f), 0.05f))
            .AppendInterval(0.05f)
            .Append(_t.TweenLocalScale(Vector3.One, 0.1f))
            .SetEase(Ease.InQuad)
            .OnComplete(() => done++);
        // One whole play comes first, so the measured work only replays a sequence that already
        // ran. It lasts 0.1 + 0.05 + 0.1 = 0.25 s, as the joined turn runs beside the first scale;
        // 14 frames of 0.02 s, 0.28 s, see each replay to its end.
        _host.Frames(20, 0.02f);
        int restarts = 0;
        long allocated = Allocations.Of(() =>
        {
            for (int i = 0; i < 25; i++)
            {
                s.Restart();
                restarts++;
                _host.Frames(14, 0.02f);
            }
        });

        Assert.Equal(0, allocated);
        // The work also runs as a warm-up, and measuring stops at the first run that allocates
        // nothing, so the replays are counted rather than assumed.
        Assert.Equal(1 + restarts, done);
        s.Restart();
        Assert.Throws<InvalidOperationException>(() => s.AppendInterval(1f));
    }

    [Fact]
    public void A_kept_sequence_given_new_targets_flies_there_next_time_and_a_playing_tween_keeps_its_target()
    {
        var move = _t.TweenPosition(new Vector3(2f, 0f, 0f), 0.1f).SetEase(Ease.Linear);
        var turn = _t.TweenRotation(new Vector3(0f, 90f, 0f), 0.1f).SetEase(Ease.Linear);
        var flight = Tween.Sequence().Append(move).Join(turn);

        // While it plays, a new target would make it jump: refused, and it goes on to the old one.
        _host.Frame(0.05f);
        Assert.Throws<InvalidOperationException>(() => move.Retarget(Vector3.Zero));
        _host.Frames(10, 0.02f);
        Assert.Equal(new Vector3(2f, 0f, 0f), _t.Position);

        // Ended (or killed), it takes new targets and flies to them from where it finds the object.
        move.Retarget(new Vector3(0f, 4f, 0f));
        turn.RetargetEuler(new Vector3(0f, 180f, 0f));
        flight.Restart();
        _host.Frame(0.05f);
        // Half-way from where the first flight ended, (2, 0, 0), to (0, 4, 0).
        Assert.Equal(new Vector3(1f, 2f, 0f), _t.Position);
        flight.Kill();
        move.Retarget(new Vector3(0f, 0f, 6f));
        flight.Restart();
        _host.Frames(10, 0.02f);
        Assert.Equal(new Vector3(0f, 0f, 6f), _t.Position);
        // A quaternion and its negative are the same rotation, so a dot product near 1 or near -1
        // both mean the half turn was reached.
        Assert.True(Quaternion.Dot(Quaternion.CreateFromYawPitchRoll(MathF.PI, 0f, 0f), _t.Rotation) is > 0.9999f or < -0.9999f, $"{_t.Rotation}");
    }

    [Fact]
    public void A_tween_inside_a_sequence_is_restarted_only_with_it()
    {
        var child = _t.TweenLocalScale(Vector3.One, 0.1f);
        Tween.Sequence().Append(child);
        Assert.Throws<InvalidOperationException>(() => child.Restart());
    }
}
