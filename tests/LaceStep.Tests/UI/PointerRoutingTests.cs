/*
 * Checks which object receives pointer events, when a click is produced and when the UI is laid
 * out, using a headless host and small scenes built with UiFixture. Probes on the objects write
 * name:event entries to the fixture's log in the order received, and tests compare the whole log,
 * so an extra event fails as surely as a missing one. Input set on the host is handled when the
 * next frame runs, so a test sets the position, presses or releases, and then runs a frame.
 */
using System.Numerics;
using LaceStep.Engine.Core;
using LaceStep.Engine.UI;
using LaceStep.Tests.Support;

namespace LaceStep.Tests.UI;

public class PointerRoutingTests
{
    // In a 540 x 960 window the reference space is drawn at half size. Button A is 200 x 100 pixels
    // around the window's centre; its child Label covers A's left half and has no handler.
    private static readonly Dictionary<string, Vector2> s_points = new()
    {
        ["A"] = new(340, 480),
        ["label"] = new(200, 480),
        ["off"] = new(50, 50),
    };

    /// <summary>
    /// A spans x 170 to 370 and y 430 to 530 in pixels, and Label ends at x 270. The point A (x
    /// 340) therefore meets the button itself, label (x 200) its child, and off only the
    /// Background, which has no probe and logs nothing.
    /// </summary>
    private static UiFixture ButtonScene()
    {
        var ui = new UiFixture();
        var canvas = UiFixture.Canvas("Canvas");
        UiFixture.Element("Background", canvas, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var a = UiFixture.Centered("A", canvas, Vector2.Zero, new Vector2(400, 200));
        ui.AddProbe(a);
        var label = UiFixture.Element("Label", a, Vector2.Zero, new Vector2(0.5f, 1f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero, image: false);
        label.AddComponent<Text>().Value = "GO";
        return ui;
    }

    [Theory]
    [InlineData("down A; up A", "A:down A:up A:click")]
    [InlineData("tap A", "A:down A:up A:click")] // both edges in one frame
    [InlineData("down A; move A; move A; up A", "A:down A:up A:click")]
    [InlineData("down label; up label", "A:down A:up A:click")] // bubbles from the child to its handler
    [InlineData("down label; move A; up A", "A:down A:up A:click")] // moving within the object is no leaving
    [InlineData("down A; move off; up off", "A:down A:exit A:up")]
    [InlineData("down A; move off; move A; up A", "A:down A:exit A:up")] // coming back does not bring the click back
    [InlineData("down A; up off", "A:down A:exit A:up")] // released elsewhere in the same frame it leaves
    [InlineData("down off; move A; up A", "")] // pressed elsewhere: releasing on A is nothing to A
    [InlineData("down A; up A; down off; up A", "A:down A:up A:click")]
    public void A_click_needs_the_press_and_the_release_on_the_same_object_without_leaving(string script, string expected)
    {
        var ui = ButtonScene();
        ui.Host.Frame();
        // Each script step is a verb and a point and gets one frame, with the pointer moved before
        // the press or release. The step "up off" therefore leaves A and releases within the same
        // frame, which gives exit and then up.
        foreach (var step in script.Split("; "))
        {
            var parts = step.Split(' ');
            ui.Host.PointerPosition = s_points[parts[1]];
            switch (parts[0])
            {
                case "down":
                    ui.Host.Press();
                    break;
                case "up":
                    ui.Host.Release();
                    break;
                case "tap":
                    ui.Host.Press().Release();
                    break;
            }

            ui.Host.Frame();
            // In the scripts a move comes only between a press and a release, so the raw input
            // must read as down after it too; a script with a move before its press would fail
            // here.
            if (parts[0] is "down" or "move")
            {
                // The game still sees the raw press, over buttons too.
                Assert.True(ui.Host.Runtime.Input.PointerIsDown);
            }
        }

        Assert.Equal(expected, string.Join(' ', ui.Log));
    }

    [Theory]
    [InlineData(100, 700, "Left")]
    [InlineData(135, 480, "LeftChild")] // a child draws over its parent
    [InlineData(400, 800, "Sibling2")] // a later sibling draws over an earlier one
    [InlineData(400, 200, "LowBack")] // the glass on top is no raycast target; the lower canvas gets it
    public void The_topmost_raycast_target_gets_the_pointer(float x, float y, string expected)
    {
        var ui = new UiFixture();

        // Made first, but its sort order puts it on top of the other canvas.
        var high = UiFixture.Canvas("High", sortOrder: 10);
        var left = UiFixture.Element("Left", high, Vector2.Zero, new Vector2(0.5f, 1f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        ui.AddProbe(left);
        ui.AddProbe(UiFixture.Centered("LeftChild", left, Vector2.Zero, new Vector2(100, 100)));
        // Anchors count y upwards while screen pixels count downwards: 0 to 0.5 is the lower half,
        // pixel y 480 to 960, so the point (400, 800) lies on both siblings.
        var bottomRight = (Min: new Vector2(0.5f, 0f), Max: new Vector2(1f, 0.5f));
        ui.AddProbe(UiFixture.Element("Sibling1", high, bottomRight.Min, bottomRight.Max, new Vector2(0.5f), Vector2.Zero, Vector2.Zero));
        ui.AddProbe(UiFixture.Element("Sibling2", high, bottomRight.Min, bottomRight.Max, new Vector2(0.5f), Vector2.Zero, Vector2.Zero));
        var glass = UiFixture.Element("Glass", high, new Vector2(0.5f), Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        glass.GetComponent<Image>()!.RaycastTarget = false;
        // The glass gets a probe although it must not be hit, so that a wrong hit at (400, 200)
        // would show in the log.
        ui.AddProbe(glass);

        // Made last but with the lower sort order, 5 against 10, and filled by LowBack across the
        // whole window: it would win everywhere if creation order decided.
        var low = UiFixture.Canvas("Low", sortOrder: 5);
        ui.AddProbe(UiFixture.Element("LowBack", low, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero));

        ui.Tap(new Vector2(x, y));

        Assert.Equal($"{expected}:down {expected}:up {expected}:click", string.Join(' ', ui.Log));
    }

    [Theory]
    [InlineData("nothing", 1)]
    [InlineData("canvas disabled", 0)]
    [InlineData("panel canvas disabled", 0)]
    [InlineData("button object inactive", 0)]
    [InlineData("panel inactive", 0)]
    [InlineData("not interactable", 0)]
    [InlineData("button component disabled", 0)]
    [InlineData("image no raycast target", 0)]
    public void A_button_clicks_only_while_it_is_live_and_interactable(string change, int expectedClicks)
    {
        var ui = new UiFixture();
        var root = UiFixture.Canvas("Root");
        var panel = UiFixture.Element("Panel", root, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero, image: false);
        panel.AddComponent<Canvas>();
        var go = UiFixture.Centered("Play", panel, Vector2.Zero, new Vector2(400, 200));
        var button = go.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.Add(() => clicks++);

        // The case "nothing" matches no branch and serves as the control: its one click proves
        // that the tap does reach the button, so the zeros of the other cases come from their
        // change.
        switch (change)
        {
            case "canvas disabled":
                root.GetComponent<Canvas>()!.Enabled = false;
                break;
            case "panel canvas disabled":
                panel.GetComponent<Canvas>()!.Enabled = false;
                break;
            case "button object inactive":
                go.SetActive(false);
                break;
            case "panel inactive":
                panel.SetActive(false);
                break;
            case "not interactable":
                button.Interactable = false;
                break;
            case "button component disabled":
                button.Enabled = false;
                break;
            case "image no raycast target":
                go.GetComponent<Image>()!.RaycastTarget = false;
                break;
        }

        ui.Tap(new Vector2(270, 480));
        Assert.Equal(expectedClicks, clicks);
    }

    [Fact]
    public void A_button_disabled_between_press_and_release_gets_no_click()
    {
        var ui = new UiFixture();
        var go = UiFixture.Centered("Next", UiFixture.Canvas("Root"), Vector2.Zero, new Vector2(400, 200));
        var button = go.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.Add(() => clicks++);

        ui.Host.PointerPosition = new Vector2(270, 480);
        ui.Host.Press().Frame();
        // The object is inactive for the frame of the release and live again for one more frame,
        // so that a click delivered late would be counted too.
        go.SetActive(false);
        ui.Host.Release().Frame();
        go.SetActive(true);
        ui.Host.Frame();

        Assert.Equal(0, clicks);
        Assert.Null(ui.Host.Runtime.Ui.PressedObject);
    }

    /// <summary>
    /// Counts in an integer instead of writing a log, so that the handlers add no allocation of
    /// their own to the measurement.
    /// </summary>
    private sealed class Counter : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
    {
        public int Events;

        public void OnPointerDown(PointerEventData eventData) => Events++;

        public void OnPointerUp(PointerEventData eventData) => Events++;

        public void OnPointerExit(PointerEventData eventData) => Events++;
    }

    [Fact]
    public void Layout_and_pointer_routing_allocate_nothing_per_frame()
    {
        var ui = new UiFixture();
        var canvas = UiFixture.Canvas("Canvas");
        UiFixture.Element("Background", canvas, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var a = UiFixture.Centered("A", canvas, Vector2.Zero, new Vector2(400, 200));
        var counter = a.AddComponent<Counter>();
        int clicks = 0;
        a.AddComponent<Button>().OnClick.Add(() => clicks++);
        UiFixture.Centered("Label", a, Vector2.Zero, new Vector2(100, 100)).AddComponent<Text>().Value = "GO";
        ui.Host.Frames(10);

        // Rounds of twelve presses; every third press is dragged off before the release. The
        // first round warms up (lazy statics, the first press and exit paths).
        int rounds = 0;
        // The delegate counts its own runs, so the expected clicks scale with however often it is
        // run.
        long allocated = Allocations.Of(() =>
        {
            rounds++;
            for (int i = 0; i < 120; i++)
            {
                // Presses fall on every fourth frame and releases two frames later. Within 12
                // frames the presses are at 0, 4 and 8, and frame 5 takes the pointer off A during
                // the second, so two of the three click. A round of 120 frames thus has 30 presses
                // and 20 clicks.
                ui.Host.PointerPosition = i % 12 == 5 ? s_points["off"] : s_points["A"];
                if (i % 4 == 0)
                {
                    ui.Host.Press();
                }
                else if (i % 4 == 2)
                {
                    ui.Host.Release();
                }

                ui.Host.Frame();
            }
        });

        Assert.Equal(0, allocated);
        Assert.Equal(20 * rounds, clicks);
        // Without this, the zero above could also come from handlers that were never reached.
        Assert.True(counter.Events > 0);
    }
}

/// <summary>
/// Pins the two sides of laying out on demand: idle frames cost no layout, yet a press or a reading
/// of the bounds works with current positions.
/// </summary>
public class LayoutOnDemandTests
{
    [Fact]
    public void An_idle_pointer_lays_nothing_out_and_a_press_on_a_button_that_moved_meanwhile_still_finds_it()
    {
        var ui = new UiFixture();
        var canvas = UiFixture.Canvas("Canvas");
        var a = UiFixture.Centered("A", canvas, Vector2.Zero, new Vector2(400, 200));
        ui.AddProbe(a);
        ui.Host.Frame();
        var runtime = ui.Host.Runtime;
        // The counter is read after the first frame, which may lay out; the 30 frames with the
        // pointer moved but not pressed must leave it unchanged.
        long before = runtime.Ui.Layouts;
        ui.Host.PointerPosition = new Vector2(50, 50);
        for (int i = 0; i < 30; i++)
        {
            ui.Host.Frame();
        }

        Assert.Equal(before, runtime.Ui.Layouts);

        // Moved without a layout since: the press must be routed against where it is now.
        a.Transform.LocalPosition = new Vector3(-300f, 0f, 0f);
        ui.Host.PointerPosition = new Vector2(190, 480);
        ui.Host.Press().Frame();
        ui.Host.Release().Frame();
        Assert.Equal(["A:down", "A:up", "A:click"], ui.Log);
    }

    [Fact]
    public void A_reader_of_the_layout_sees_it_as_of_the_latest_frame()
    {
        var ui = new UiFixture();
        var canvas = UiFixture.Canvas("Canvas");
        var a = UiFixture.Centered("A", canvas, Vector2.Zero, new Vector2(400, 200));
        ui.Host.Frame();
        var first = ui.Host.Runtime.Ui.ScreenBounds(a)!.Value;
        a.Transform.LocalPosition = new Vector3(100f, 0f, 0f);
        ui.Host.Frame();
        var moved = ui.Host.Runtime.Ui.ScreenBounds(a)!.Value;
        // The reference space is drawn at half size, so 100 units to the right are 50 pixels on
        // the screen.
        Assert.Equal(first.X + 50f, moved.X, 3);
    }
}
