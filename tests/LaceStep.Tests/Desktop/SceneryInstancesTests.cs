using System.Numerics;
using LaceStep.Desktop;
using LaceStep.Presentation;

namespace LaceStep.Tests.Desktop;

public class SceneryInstancesTests
{
    // Looking along +z from the origin, 90 degrees high in a square window: each side is 45 degrees off.
    private static readonly ViewVolume s_view = new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 90f, 1f, near: 0.5f);

    [Theory]
    [InlineData(0f, 0f, 10f, 0.1f, true)] // straight ahead
    [InlineData(0f, 0f, -10f, 9f, false)] // behind the eye, short of it
    [InlineData(0f, 0f, -1f, 1.6f, true)] // behind, but reaching past the near plane
    [InlineData(12f, 0f, 10f, 1.3f, false)] // right of the right side by 2 / sqrt(2) = 1.41
    [InlineData(12f, 0f, 10f, 1.5f, true)]
    [InlineData(0f, -12f, 10f, 1.3f, false)] // below the bottom side
    [InlineData(0f, -12f, 10f, 1.5f, true)]
    [InlineData(-9f, 9.5f, 10f, 0.01f, true)] // inside, near a corner
    public void A_ball_is_seen_unless_it_lies_wholly_outside_one_side(float x, float y, float z, float radius, bool seen) =>
        Assert.Equal(seen, s_view.Sees(new Vector3(x, y, z), radius));

    [Fact]
    public void The_lists_hold_the_pieces_in_view_nearest_first_posed_as_the_backdrop_places_them()
    {
        var instances = new SceneryInstances(_ => 1.8f);

        // From high above the middle of the repeat everything shows; looking up, nothing does.
        var eye = new Vector3(Backdrop.WindowAhead, 400f, -30f);
        instances.Build(0f, 2f, new ViewVolume(eye, -Vector3.UnitY, Vector3.UnitZ, 60f, 1f, 0.3f));
        Assert.Equal(Backdrop.Pieces.Count, instances.Total);
        for (int slot = 0; slot < SceneryInstances.DrawingOrder.Length; slot++)
        {
            var layer = SceneryInstances.DrawingOrder[slot];
            var expected = Backdrop.Pieces.Where(p => p.Layer == layer)
                .Select(p => Mirror.ForDrawCall(Mirror.Pose(Backdrop.Pose(p, 0f, 2f))))
                .OrderBy(m => eye.Y - m.M24)
                .ToArray();
            Assert.Equal(expected, instances.Poses(slot).Take(instances.Count(slot)));
        }

        instances.Build(0f, 2f, new ViewVolume(eye, Vector3.UnitY, Vector3.UnitZ, 60f, 1f, 0.3f));
        Assert.Equal(0, instances.Total);
        Assert.All(Enumerable.Range(0, SceneryInstances.DrawingOrder.Length), slot => Assert.Equal(0, instances.Count(slot)));
    }
}
