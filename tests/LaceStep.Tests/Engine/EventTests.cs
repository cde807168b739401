/*
 * Checks GameEvent, a list of callbacks that Raise runs in the order they were added. Callbacks
 * may change the list during a raise, may be added more than once, and are removed by target and
 * method. Raising must not allocate.
 */
using LaceStep.Engine.Events;
using LaceStep.Tests.Support;

namespace LaceStep.Tests.Engine;

public class EventTests
{
    [Fact]
    public void Callbacks_run_in_order_and_a_raise_works_on_the_list_it_began_with()
    {
        var calls = new List<string>();
        var evt = new GameEvent<int>();
        Action<int> late = v => calls.Add($"late{v}");
        Action<int> second = v => calls.Add($"second{v}");
        evt.Add(v =>
        {
            calls.Add($"first{v}");
            evt.Add(late);
            evt.Remove(second);
        });
        evt.Add(second);

        // During this raise the first callback adds late and removes second, yet second still runs
        // and late does not: the changes count from the next raise.
        evt.Raise(1);
        Assert.Equal(["first1", "second1"], calls);

        calls.Clear();
        evt.Raise(2);
        // The first callback adds late once more here, but only the copy from the earlier raise
        // runs.
        Assert.Equal(["first2", "late2"], calls);
    }

    [Fact]
    public void A_callback_added_twice_runs_twice_and_removal_takes_out_one()
    {
        int count = 0;
        var evt = new GameEvent();
        Action cb = () => count++;
        evt.Add(cb);
        evt.Add(cb);
        evt.Raise();
        Assert.Equal(2, count);

        Assert.True(evt.Remove(cb));
        evt.Raise();
        Assert.Equal(3, count);

        Assert.True(evt.Remove(cb));
        Assert.False(evt.Remove(cb));
        evt.Raise();
        Assert.Equal(3, count);
    }

    [Fact]
    public void Removal_matches_target_and_method()
    {
        var a = new Counter();
        var b = new Counter();
        var evt = new GameEvent();
        evt.Add(a.Hit);
        evt.Add(b.Hit);
        // Writing a.Hit again makes a new delegate, so removal has to compare by equality and not
        // by reference.
        evt.Remove(a.Hit);
        evt.Raise();
        Assert.Equal((0, 1), (a.Hits, b.Hits));
    }

    [Fact]
    public void Raising_allocates_nothing()
    {
        var evt = new GameEvent<float>();
        var sink = new Counter();
        for (int i = 0; i < 100; i++)
        {
            evt.Add(sink.HitWith);
        }

        int raised = 0;
        long allocated = Allocations.Of(() =>
        {
            for (int i = 0; i < 1000; i++)
            {
                evt.Raise(i);
                raised++;
            }
        });

        Assert.Equal(0, allocated);
        // Compares with the raises really made, so the check holds however often Allocations.Of
        // runs the action; one run gives 100 * 1000 = 100,000 hits.
        Assert.Equal(100 * raised, sink.Hits);
    }

    private sealed class Counter
    {
        public int Hits;

        public void Hit() => Hits++;

        public void HitWith(float _) => Hits++;
    }
}
