/*
 * Checks how anchored UI elements land on the screen when the window changes size, and how local
 * position, anchored position and safe area relate. The canvas is designed for 1080 x 1920 units,
 * and in these cases a unit covers the smaller of width / 1080 and height / 1920 pixels. Anchors
 * and positions count y upwards, while the resulting screen boxes count y downwards from the top
 * left. `Build` makes the named element, a frame lays it out, and `AssertBox` compares the box in
 * pixels.
 */
using System.Numerics;
using LaceStep.Engine.Core;
using LaceStep.Engine.UI;

namespace LaceStep.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The vectors passed to `Element` are the two anchors, the pivot, the anchored position and
    /// the size. With both anchors on one point the size is absolute; where they are apart, it is
    /// added to the distance between them.
    /// </summary>
    private static GameObject Build(string name, GameObject canvas)
    {
        var v = (float x, float y) => new Vector2(x, y);
        switch (name)
        {
            case "TopLeft":
                return UiFixture.Element(name, canvas, v(0, 1), v(0, 1), v(0, 1), v(40, -40), v(200, 100));
            case "BottomRight":
                return UiFixture.Element(name, canvas, v(1, 0), v(1, 0), v(1, 0), v(-40, 40), v(200, 100));
            case "Centre":
                return UiFixture.Centered(name, canvas, v(0, 100), v(400, 200));
            case "TopBar":
                // Anchored to both top corners, so the width is the canvas width less 100. In a
                // 540 pixel window that is 1080 - 100 = 980 units, or 490 pixels, starting 25
                // pixels in.
                return UiFixture.Element(name, canvas, v(0, 1), v(1, 1), v(0.5f, 1), v(0, 0), v(-100, 150));
            case "InBar":
                // Builds the bar as the parent and returns only the child, so the box under test
                // depends on two levels of anchors. In the narrow window the bar's right edge is
                // at 1030 units; less 10 and the child's width of 100 that leaves 920, or 460
                // pixels.
                var bar = Build("TopBar", canvas);
                return UiFixture.Element(name, bar, v(1, 0.5f), v(1, 0.5f), v(1, 0.5f), v(-10, 0), v(100, 100));
            case "Scaled":
                var scaled = UiFixture.Centered(name, canvas, v(0, 0), v(400, 200));
                // Scaling works about the pivot: 400 x 200 units become 200 x 100 around the same
                // centre, which is 100 x 50 pixels at half a pixel per unit.
                scaled.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
                return scaled;
            default:
                throw new ArgumentException(name);
        }
    }

    // Laid out first in a 540 x 960 window, then in the given one: half a pixel per unit in each.
    [Theory]
    [InlineData("TopLeft", 540, 960, 20, 20, 100, 50)]
    [InlineData("TopLeft", 1080, 960, 20, 20, 100, 50)]
    [InlineData("BottomRight", 540, 960, 420, 890, 100, 50)]
    [InlineData("BottomRight", 1080, 960, 960, 890, 100, 50)]
    [InlineData("BottomRight", 540, 1200, 420, 1130, 100, 50)]
    [InlineData("Centre", 540, 960, 170, 380, 200, 100)]
    [InlineData("Centre", 1080, 960, 440, 380, 200, 100)]
    [InlineData("Centre", 540, 1200, 170, 500, 200, 100)]
    [InlineData("Centre", 1080, 1920, 340, 760, 400, 200)] // the reference size itself: one pixel per unit
    [InlineData("TopBar", 540, 960, 25, 0, 490, 75)]
    [InlineData("TopBar", 1080, 960, 25, 0, 1030, 75)]
    [InlineData("InBar", 540, 960, 460, 12.5f, 50, 50)]
    [InlineData("InBar", 1080, 960, 1000, 12.5f, 50, 50)]
    [InlineData("Scaled", 540, 960, 220, 455, 100, 50)]
    public void Anchored_rectangles_follow_the_window_edges(string name, float width, float height,
        float x, float y, float w, float h)
    {
        var ui = new UiFixture();
        var element = Build(name, UiFixture.Canvas("Canvas"));
        // This first layout matters: the frame after the resize must then replace boxes that
        // already exist, not compute them for the first time.
        ui.Host.Frame();
        ui.Host.Runtime.Input.ScreenSize = new Vector2(width, height);
        ui.Host.Frame();

        AssertBox(ui.Host.Runtime.Ui.ScreenBounds(element), x, y, w, h);
    }

    private static void AssertBox(ScreenRect? box, float x, float y, float w, float h)
    {
        // An element without a box fails here with a clear message, before its value is read.
        Assert.NotNull(box);
        Assert.Equal(x, box.Value.X, 3);
        Assert.Equal(y, box.Value.Y, 3);
        Assert.Equal(w, box.Value.Width, 3);
        Assert.Equal(h, box.Value.Height, 3);
    }

    [Fact]
    public void Local_position_is_the_pivot_from_the_parent_pivot_and_a_resize_keeps_the_anchored_position()
    {
        var ui = new UiFixture();
        var canvas = UiFixture.Canvas("Canvas");
        var corner = UiFixture.Element("Corner", canvas, Vector2.One, Vector2.One, Vector2.One, new Vector2(-40, -40), new Vector2(100, 100));
        var rt = corner.GetComponent<RectTransform>()!;

        // The canvas is 1080 x 1920 units with its pivot at the centre.
        Assert.Equal(new Vector3(500, 920, 0), corner.Transform.LocalPosition);

        ui.Host.Runtime.Input.ScreenSize = new Vector2(1080, 960); // 2160 x 1920 units
        ui.Host.Frame();
        Assert.Equal(new Vector2(-40, -40), rt.AnchoredPosition);
        // The canvas is now 2160 units wide, so its right edge is 1080 from the centre and x
        // becomes 1080 - 40 = 1040. The height in units has not changed, and neither has y.
        Assert.Equal(new Vector3(1040, 920, 0), corner.Transform.LocalPosition);

        // Moving the transform moves the anchored position with it.
        corner.Transform.LocalPosition += new Vector3(0, -100, 0);
        Assert.Equal(new Vector2(-40, -140), rt.AnchoredPosition);
    }

    [Theory]
    [InlineData(false, 0, 0, 540, 960)]
    [InlineData(true, 0, 40, 540, 880)] // 40 pixels covered at the top and at the bottom
    public void A_safe_area_panel_fits_the_uncovered_part_of_the_window(bool covered, float x, float y, float w, float h)
    {
        var ui = new UiFixture();
        // Position and size are deliberately unlike the expected boxes, so the panel passes only
        // if `SafeArea` replaces them.
        var panel = UiFixture.Centered("Panel", UiFixture.Canvas("Canvas"), new Vector2(30, 30), new Vector2(10, 10));
        panel.AddComponent<SafeArea>();
        if (covered)
        {
            ui.Host.Runtime.Ui.SafeArea = new UiRect(new Vector2(0, 40), new Vector2(540, 880));
        }

        ui.Host.Frame();
        AssertBox(ui.Host.Runtime.Ui.ScreenBounds(panel), x, y, w, h);
    }
}
