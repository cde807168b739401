/*
 * Follows food items between the platforms and the pool: placed by level generation, given back
 * when eaten or torn down, and refilled by RestartEat. The tests run on two easy slots of
 * LevelWorld's fixture chunk, which has one platform for Eat.Apple, one for Eat.Shit and one for
 * Eat.None, so two items of either kind are expected. EatUp plays the part of a collision; with
 * returnNow false the item is marked but stays out of the pool, like one still being squashed.
 * Platform.Food, the VisibleController lists and the pool must agree afterwards.
 */
using System.Numerics;
using LaceStep.Core;
using LaceStep.Level;

namespace LaceStep.Tests.Level;

public class FoodTests
{
    private static void StartLevel(int slots = 2)
    {
        LevelWorld.Start([new ComplexityChance(slots, 100, 0, 0)]);
        LevelWorld.Generate();
    }

    [Fact]
    public void Food_stands_on_the_centre_of_its_platforms_top_face_and_empty_platforms_take_nothing()
    {
        StartLevel();
        var apple = LevelWorld.Platforms(Eat.Apple)[0];
        var shit = LevelWorld.Platforms(Eat.Shit)[0];

        // The fixture's apple platform is 0.4 thick: its apple sits 0.2 above the platform's centre.
        Assert.Equal(0.4f, apple.GetScaleY);
        var a = apple.Food!;
        Assert.Equal(apple.GetPosition + new Vector3(0f, 0.2f, 0f), a.Transform.Position);
        Assert.Equal(apple.GetPosition.Y + apple.GetScaleY * 0.5f, a.Transform.Position.Y);
        Assert.Equal(shit.GetPosition.Y + shit.GetScaleY * 0.5f, shit.Food!.Transform.Position.Y);
        Assert.Equal(Vector3.One, a.Transform.LocalScale);
        // Parented to the shared container and not to the platform, whose stretched scale a child
        // would inherit.
        Assert.Same(ApplicationObserver.EatContainer, a.Transform.Parent);
        Assert.False(a.InPool);

        Assert.All(LevelWorld.Platforms(Eat.None), p => Assert.Null(p.Food));
        Assert.Equal(2, VisibleController.Apples.Count);
        Assert.Equal(2, VisibleController.Shits.Count);

        // Nothing has been eaten, so a restart must not add a second item to a platform.
        LevelGenerator.RestartEat();
        Assert.Equal(2, VisibleController.Apples.Count);
        Assert.Equal(2, VisibleController.Shits.Count);
    }

    [Fact]
    public void A_restart_refills_only_what_was_eaten_even_while_it_is_still_being_eaten()
    {
        StartLevel();
        var apples = LevelWorld.Platforms(Eat.Apple);
        var shits = LevelWorld.Platforms(Eat.Shit);
        var eatenApple = apples[0].Food!;
        var animating = shits[1].Food!;
        var untouched = new[] { apples[1].Food!, shits[0].Food! };

        LevelWorld.EatUp(eatenApple);
        LevelWorld.EatUp(animating, returnNow: false);
        LevelGenerator.RestartEat();

        Assert.Same(untouched[0], apples[1].Food);
        Assert.Same(untouched[1], shits[0].Food);
        Assert.False(apples[0].Food!.InPool);
        // The marked item is still out of the pool, so the platform must get another one at once.
        Assert.NotSame(animating, shits[1].Food);
        Assert.False(shits[1].Food!.WaitDestroy);

        // The animating item still goes back when its squash ends, and the new one stays.
        var fresh = shits[1].Food!;
        LevelWorld.GiveBack(animating);
        Assert.True(animating.InPool);
        // The late return must not clear the platform's Food, which by now points at the
        // replacement.
        Assert.Same(fresh, shits[1].Food);
        Assert.False(fresh.InPool);
        Assert.Equal(2, VisibleController.Shits.Count);
    }

    [Fact]
    public void Food_eaten_out_of_list_order_is_all_back_after_a_restart()
    {
        StartLevel();
        var apples = LevelWorld.Platforms(Eat.Apple);
        var first = apples[0].Food!;
        var second = apples[1].Food!;

        // The second platform's apple goes back first, so the pool lends it to the first platform
        // at the restart; the second platform must not take that for its own apple.
        LevelWorld.EatUp(second);
        LevelWorld.EatUp(first);
        LevelGenerator.RestartEat();

        Assert.Same(second, apples[0].Food);
        Assert.NotSame(apples[0].Food, apples[1].Food);
        foreach (var platform in apples)
        {
            var item = platform.Food!;
            Assert.False(item.InPool);
            // The item came from another platform, so Owner has to change with the loan.
            Assert.Same(platform, item.Owner);
            Assert.Equal(platform.GetPosition.X, item.Transform.Position.X);
        }

        Assert.Equal(2, VisibleController.Apples.Count);

        // The teardown gives each item back once, from the platform it stands on.
        LevelGenerator.Destroy();
        Assert.True(first.InPool);
        Assert.True(second.InPool);
        Assert.Empty(VisibleController.Apples);
        // Two idle apples, the same two as at the start: the restart built no third one, and no
        // apple was put back twice.
        Assert.Equal(2, PoolObjects.Pool[typeof(Apple)].Count);
    }

    [Fact]
    public void Teardown_returns_the_food_on_the_track_and_only_forgets_what_is_already_back()
    {
        StartLevel();
        var apples = LevelWorld.Platforms(Eat.Apple);
        var eaten = apples[0].Food!;
        var onTrack = apples[1].Food!;
        LevelWorld.EatUp(eaten);
        // Returning an item resets its scale to one, so odd scales serve as markers: the eaten
        // apple must keep its 2, which shows it was not returned a second time.
        eaten.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        onTrack.Transform.LocalScale = new Vector3(1.5f, 0.1f, 1.5f);
        var pool = PoolObjects.Pool[typeof(Apple)];

        // A platform's own squash is left to finish: the item returns by itself.
        var squashing = LevelWorld.Platforms(Eat.Shit)[0].Food!;
        LevelWorld.EatUp(squashing, returnNow: false);

        // DestroyEat is called directly, so the chunks and platforms stay in place to be
        // inspected.
        foreach (var chunk in LevelGenerator.Chunks)
        {
            chunk.DestroyEat();
        }

        Assert.Null(apples[0].Food);
        Assert.Equal(new Vector3(2f, 2f, 2f), eaten.Transform.LocalScale);
        // Counts entries equal to this apple; the one from the track is in the same pool.
        Assert.Single(pool, eaten);
        Assert.True(onTrack.InPool);
        Assert.True(LevelWorld.IsParked(onTrack));
        Assert.Equal(Vector3.One, onTrack.Transform.LocalScale);
        Assert.False(squashing.InPool);
        Assert.Contains(squashing, VisibleController.Shits);
    }
}
