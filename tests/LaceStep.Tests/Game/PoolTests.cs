/*
 * Exercises the component pool: lending, returning, warming, destroyed objects and the checks on
 * its storage list. PoolWith prepares an unbooted host with three templates and overrides the
 * storage with the entries a test names. The test then calls Init, which reads those entries,
 * before it uses Get, Release or Warm. Idle objects sit in PoolObjects.Pool, one queue per
 * component type, and the assertions look into it directly. Item counts its callbacks, so a test
 * can tell a call from a mere queue change.
 */
using System.Numerics;
using LaceStep.Core;
using LaceStep.Engine.Core;
using LaceStep.Engine.Diagnostics;
using LaceStep.Engine.Hosting;
using LaceStep.Engine.Storage;
using LaceStep.Tests.Support;

namespace LaceStep.Tests.Game;

public class PoolTests
{
    private sealed class Item : Component, IPoolable, IGetInPool, IReturnToPool
    {
        public int Got;
        public int Returned;

        public void OnGetInPool() => Got++;

        public void OnReturnToPool() => Returned++;
    }

    /// <summary>
    /// PoolWith registers no template that carries this type, so the pool can obtain one only if a
    /// test releases it first.
    /// </summary>
    private sealed class Other : Component, IPoolable
    {
    }

    /// <summary>
    /// Lacks IPoolable, which makes a template holding nothing else invalid as a pool entry.
    /// </summary>
    private sealed class NotPoolable : Component
    {
    }

    /// <summary>
    /// Leaves Init to the caller, because some tests expect it to throw. The override has to come
    /// before Init, which works from the storage in force at that moment.
    /// </summary>
    private static HeadlessHost PoolWith(params string[] entries)
    {
        var host = TestGame.Unbooted();
        host.Runtime.Templates.Register("item", () =>
        {
            var go = new GameObject("item");
            // Added ahead of Item so that the pool has to look past the first component to find
            // the poolable one.
            go.AddComponent<NotPoolable>();
            go.AddComponent<Item>();
            return go;
        });
        // Carries the same component type as "item", so listing both makes two entries claim one
        // queue.
        host.Runtime.Templates.Register("item again", () => new GameObject("again").AddComponent<Item>().GameObject);
        host.Runtime.Templates.Register("plain", () => new GameObject("plain").AddComponent<NotPoolable>().GameObject);
        var storage = new PoolObjectsStorage();
        storage._objectsInPool = [.. entries];
        PoolObjectsStorage.Override(storage);
        return host;
    }

    [Fact]
    public void Idle_objects_come_back_first_in_first_out_and_release_queues_once_but_calls_twice()
    {
        // The null entry checks that Init passes over an empty place in the list instead of
        // failing.
        PoolWith("item", null!);
        PoolObjects.Instance.Init();
        var a = PoolObjects.Get<Item>()!;
        var b = PoolObjects.Get<Item>()!;
        // A new copy stands at the origin, while a reused one is still at RootPosition, as the
        // later assertion on the first reused object shows.
        Assert.Equal(Vector3.Zero, a.Transform.Position);
        Assert.Equal(1, a.Got);

        PoolObjects.Release(a, true);
        // The second release of the same object runs its callback again but must not queue it
        // twice; otherwise two later Get calls would hand out one object to two users. Hence
        // Returned is 2, while the queue holds a and b once each.
        PoolObjects.Release(a, true);
        PoolObjects.Release(b, true);
        Assert.Equal(2, a.Returned);
        Assert.Equal(2, PoolObjects.Pool[typeof(Item)].Count);

        var first = PoolObjects.Get<Item>()!;
        Assert.Same(a, first);
        Assert.Equal(2, a.Got);
        Assert.Equal(PoolObjects.RootPosition, first.Transform.Position);
        Assert.Same(b, PoolObjects.Get<Item>());
    }

    [Fact]
    public void Get_with_a_parent_keeps_the_world_position_and_a_local_position_is_set_after()
    {
        PoolWith("item");
        PoolObjects.Instance.Init();
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(5, 0, 0);
        var fresh = PoolObjects.Get<Item>(parent.Transform)!;
        // Parenting keeps the world position, so under a parent at x = 5 the copy remains at the
        // origin instead of moving to 5.
        Assert.Equal(Vector3.Zero, fresh.Transform.Position);
        Assert.Same(parent.Transform, fresh.Transform.Parent);

        var placed = PoolObjects.Get<Item>(parent.Transform, new Vector3(1, 2, 3))!;
        // The offset is applied as a local position after parenting: (5, 0, 0) + (1, 2, 3) = (6,
        // 2, 3).
        Assert.Equal(new Vector3(6, 2, 3), placed.Transform.Position);

        var top = PoolObjects.Get<Item>(null, new Vector3(1, 2, 3))!;
        Assert.Null(top.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), top.Transform.Position);
    }

    [Fact]
    public void Release_without_scale_reset_keeps_the_scale_for_the_next_use()
    {
        PoolWith("item");
        PoolObjects.Instance.Init();
        var item = PoolObjects.Get<Item>()!;
        item.Transform.LocalScale = new Vector3(2, 3, 4);
        PoolObjects.Release(item, false);
        // This Get also takes the one idle item out again, which is why the same reference can be
        // released once more on the next line.
        Assert.Equal(new Vector3(2, 3, 4), PoolObjects.Get<Item>()!.Transform.LocalScale);
        PoolObjects.Release(item, true);
        Assert.Equal(Vector3.One, PoolObjects.Get<Item>()!.Transform.LocalScale);
    }

    [Fact]
    public void A_type_without_template_logs_and_gives_nothing_but_released_objects_are_reused()
    {
        var host = PoolWith("item");
        PoolObjects.Instance.Init();
        Assert.Null(PoolObjects.Get<Other>());
        Assert.True(host.Log.Contains(LogLevel.Error, "Prefab not found with type = Other"));

        var stray = new GameObject("stray").AddComponent<Other>();
        // Release files the object under its component type without needing a template, so the
        // following Get finds it in the queue and makes no copy.
        PoolObjects.Release(stray, true);
        Assert.Same(stray, PoolObjects.Get<Other>());
    }

    /// <summary>
    /// Says when the lent object dies relative to its release, and whether directly or through its
    /// parent. The moment decides if Release can notice it or if Get has to skip it in the queue.
    /// </summary>
    public enum Death
    {
        BeforeRelease,
        AfterRelease,
        ParentBeforeRelease,
    }

    [Theory]
    [InlineData(Death.BeforeRelease)]
    [InlineData(Death.AfterRelease)]
    [InlineData(Death.ParentBeforeRelease)]
    public void A_destroyed_object_is_never_handed_out_again_and_the_next_get_makes_a_fresh_copy(Death death)
    {
        var host = PoolWith("item");
        PoolObjects.Instance.Init();
        // Serves as the parent of the lent object, so that destroying it takes the child along in
        // the third case.
        var owner = new GameObject("pair");
        var dead = PoolObjects.Get<Item>(owner.Transform)!;
        switch (death)
        {
            case Death.BeforeRelease:
                GameObject.Destroy(dead.GameObject);
                PoolObjects.Release(dead, true);
                break;
            case Death.AfterRelease:
                PoolObjects.Release(dead, true);
                GameObject.Destroy(dead.GameObject);
                break;
            case Death.ParentBeforeRelease:
                GameObject.Destroy(owner);
                PoolObjects.Release(dead, true);
                break;
        }

        var next = PoolObjects.Get<Item>()!;
        // Relies on the object's conversion to bool, which tests that it is alive and not only
        // that the reference is set.
        Assert.True(next);
        Assert.NotSame(dead, next);
        Assert.True(next.GameObject.ActiveInHierarchy);
        // A warning comes only from releasing something already dead. With AfterRelease the
        // release was normal, and the dead entry is dropped later without this message.
        Assert.Equal(death != Death.AfterRelease, host.Log.Contains(LogLevel.Warning, "destroyed Item"));
        // The return callback ran just in the case where the object was still alive at release; a
        // dead one must not be called.
        Assert.Equal(death == Death.AfterRelease ? 1 : 0, dead.Returned);
    }

    [Theory]
    [InlineData(new[] { "item", "item again" }, "ObjectsInPool[1] 'item again'", "already registered by entry [0]")]
    [InlineData(new[] { "plain" }, "ObjectsInPool[0] 'plain'", "no poolable component")]
    [InlineData(new[] { "item", "ghost" }, "ObjectsInPool[1]", "no template named 'ghost'")]
    public void A_storage_that_breaks_the_rules_stops_the_start_naming_the_entry(string[] entries, string entry, string problem)
    {
        PoolWith(entries);
        var error = Assert.Throws<ResourceException>(() => PoolObjects.Instance.Init());
        Assert.StartsWith("Resources/ScriptableObjects/PoolObjectsStorage.json: ", error.Message);
        Assert.Contains(entry, error.Message);
        Assert.Contains(problem, error.Message);
    }

    [Fact]
    public void The_pool_root_sits_far_away_and_survives_scene_loads()
    {
        var host = PoolWith("item");
        // An empty scene is enough here, since only the switch away from the current one matters.
        host.Runtime.RegisterScene("Other", _ => { });
        var root = PoolObjects.Instance.GameObject;
        Assert.Equal("PoolObjects", root.Name);
        Assert.Equal(PoolObjects.RootPosition, root.Transform.Position);
        host.Runtime.LoadScene("Other");
        Assert.True(root);
        Assert.Same(root, PoolObjects.Instance.GameObject);
    }

    [Fact]
    public void Warming_fills_a_pool_up_to_a_count_and_the_game_starts_with_the_food_of_its_fullest_level()
    {
        PoolWith("item");
        PoolObjects.Instance.Init();
        var lent = PoolObjects.Get<Item>()!;
        PoolObjects.Release(lent, true);
        PoolObjects.Warm<Item>(3);
        // Warm takes a target total, not a number to add. The released item counts towards it, so
        // Warm(3) makes two copies and Warm(2) then changes nothing.
        PoolObjects.Warm<Item>(2);
        PoolObjects.Warm<Other>(2); // no template: nothing happens
        Assert.Equal(3, PoolObjects.Pool[typeof(Item)].Count);
        Assert.All(PoolObjects.Pool[typeof(Item)], c => Assert.False(c.GameObject.ActiveSelf));
        // The queue's head is the object released before warming; its count of 1 shows that
        // warming did not send it through the return callback again.
        Assert.Equal(1, ((Item)PoolObjects.Pool[typeof(Item)].Peek()).Returned);

        // The shipped levels: eight slots at most, four apples or two bad foods in a chunk at most.
        TestGame.Boot();
        Assert.Equal(32, LaceStep.Level.ChunkStorage.MostOnOneLevel(LaceStep.Level.Eat.Apple));
        Assert.Equal(16, LaceStep.Level.ChunkStorage.MostOnOneLevel(LaceStep.Level.Eat.Shit));
        // Boot itself must have filled these queues: the idle counts equal the computed maxima
        // before any level has asked for food.
        Assert.Equal(32, PoolObjects.Pool[typeof(LaceStep.Level.Apple)].Count);
        Assert.Equal(16, PoolObjects.Pool[typeof(LaceStep.Level.Shit)].Count);
        Assert.Equal(LaceStep.Presentation.LandingDust.MostAtOnce, PoolObjects.Pool[typeof(LaceStep.Presentation.LandingDust)].Count);
    }
}
