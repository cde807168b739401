/*
 * Pins down the order and number of events that ApplicationObserver raises per frame for pointer
 * input and physics. The tests boot a headless game, script presses and releases on the host, and
 * advance it by frames. A Recorder subscribed to the three frame events writes them into one list,
 * so that order across events can be compared. Take empties that list between phases.
 */
using LaceStep.Core;
using LaceStep.Game;
using LaceStep.Tests.Support;

namespace LaceStep.Tests.Game;

public class FrameHubTests
{
    private sealed class Recorder
    {
        public readonly List<string> Calls = [];

        public Recorder()
        {
            ApplicationObserver.MonoUpdate.Add(_ => Calls.Add("update"));
            // Reads IsPressed inside the callback, so the text shows the value before the change:
            // a press logs "was False" because the flag is switched only after this event.
            ApplicationObserver.IsClickedChanged.Add(() => Calls.Add($"changed(was {ApplicationObserver.IsPressed})"));
            ApplicationObserver.Clicked.Add(v => Calls.Add($"clicked({v})"));
        }

        public List<string> Take()
        {
            // Copies before clearing, since the caller would otherwise hold the same list that is
            // emptied here.
            var copy = Calls.ToList();
            Calls.Clear();
            return copy;
        }
    }

    [Fact]
    public void Each_frame_raises_update_then_the_change_then_the_press_flag()
    {
        var host = TestGame.Boot();
        host.Frame();
        var r = new Recorder();

        host.Press().Frame();
        Assert.Equal(["update", "changed(was False)", "clicked(True)"], r.Take());

        host.Frames(30);
        var held = r.Take();
        Assert.Equal(30, held.Count(c => c == "clicked(True)"));
        Assert.DoesNotContain(held, c => c.StartsWith("changed", StringComparison.Ordinal));

        host.Release().Frame();
        Assert.Equal(["update", "changed(was True)", "clicked(False)"], r.Take());

        host.Frames(3);
        Assert.Equal(3, r.Take().Count(c => c == "clicked(False)"));
    }

    [Fact]
    public void A_press_and_a_release_in_one_frame_leave_the_flag_pressed_until_the_next_release()
    {
        var host = TestGame.Boot();
        host.Frame();
        var r = new Recorder();
        // The press wins when both fall in one frame, and the release is not kept for later: five
        // more frames leave the flag set until a new release arrives.
        host.Press().Release().Frame();
        Assert.True(ApplicationObserver.IsPressed);
        Assert.Equal(["update", "changed(was False)", "clicked(True)"], r.Take());
        host.Frames(5);
        Assert.True(ApplicationObserver.IsPressed);
        host.Release().Frame();
        Assert.False(ApplicationObserver.IsPressed);
    }

    [Fact]
    public void A_level_starting_under_a_held_pointer_gets_the_press_without_a_change()
    {
        var host = TestGame.Boot();
        host.Press().Frame();
        host.Frames(5);
        // Subscribed after the press has been handled, so the list holds just the frame that
        // follows the game start.
        var r = new Recorder();
        GameController.IsGameStarted = true;
        host.Frame();
        Assert.Equal(["update", "clicked(True)"], r.Take());
    }

    [Fact]
    public void Physics_steps_raise_the_fixed_event_with_the_step_length()
    {
        var host = TestGame.Boot();
        var deltas = new List<float>();
        ApplicationObserver.MonoFixedUpdate.Add(deltas.Add);
        host.Frames(6);
        // Six frames give five steps of 0.02 s, or 0.1 s of physics time, so steps follow elapsed
        // time and not the frame count.
        Assert.Equal(Enumerable.Repeat(0.02f, 5), deltas);
    }
}
