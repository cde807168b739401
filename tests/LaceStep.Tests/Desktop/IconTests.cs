/*
 * Checks the two steps behind the window icon: looking into a template without bringing it to
 * life, and framing the sneaker's meshes. The first test counts Awake calls and scene roots around
 * Template.Inspect; the second measures the angle from the view's axis to each mesh corner.
 */
using System.Numerics;
using LaceStep.Content;
using LaceStep.Desktop;
using LaceStep.Engine.Core;
using LaceStep.Tests.Support;

namespace LaceStep.Tests.Desktop;

public class IconTests
{
    private sealed class Waker : Component
    {
        /// <summary>
        /// Static, because the template's builder creates the component and the test holds no
        /// reference to it.
        /// </summary>
        public static int Awakened;

        protected override void Awake() => Awakened++;
    }

    [Fact]
    public void Inspecting_a_template_builds_a_copy_that_never_wakes_and_leaves_the_scene_as_it_was()
    {
        TestGame.Engine();
        Waker.Awakened = 0;
        var template = new Template("looked-at", () =>
        {
            var root = new GameObject("root");
            new GameObject("child", root.Transform).AddComponent<Waker>();
            return root;
        });
        int roots = Runtime.Require().ActiveScene.Roots.Count;

        int children = template.Inspect(root => root.Transform.ChildCount);

        Assert.Equal(1, children);
        Assert.Equal(0, Waker.Awakened);
        Assert.Equal(roots, Runtime.Require().ActiveScene.Roots.Count);
        // A callback that throws must pass its exception on and still leave no extra root behind.
        Assert.Throws<InvalidOperationException>(() => template.Inspect<int>(_ => throw new InvalidOperationException("look failed")));
        Assert.Equal(roots, Runtime.Require().ActiveScene.Roots.Count);

        // A real instance wakes the component once, which proves that the zero above was not a
        // dead counter.
        template.Instantiate();
        Assert.Equal(1, Waker.Awakened);
    }

    [Fact]
    public void The_icon_shows_the_sneakers_opaque_meshes_all_inside_the_view()
    {
        TestGame.Boot();
        var sneaker = Runtime.Require().Templates.Find(SneakerTemplates.Sneaker);
        Assert.NotNull(sneaker);

        var parts = WindowIcon.PartsOf(sneaker);
        Assert.NotEmpty(parts);
        Assert.All(parts, p => Assert.True(p.Color.A >= 0.99f, "a see-through part (the jump shadow) is in the icon"));

        var (eye, target) = WindowIcon.Frame(parts);
        var forward = Vector3.Normalize(target - eye);
        float halfView = WindowIcon.FieldOfView * 0.5f * MathF.PI / 180f;
        foreach (var part in parts)
        {
            foreach (var at in WindowIcon.Corners(part))
            {
                var toCorner = Vector3.Normalize(at - eye);
                // Rounding can push the dot product just past 1, where Acos gives NaN and the
                // comparison below would fail; the clamp prevents that.
                float angle = MathF.Acos(Math.Clamp(Vector3.Dot(forward, toCorner), -1f, 1f));
                Assert.True(angle <= halfView, $"a corner of {part.Mesh} lies outside the icon's view");
            }
        }
    }
}
