/*
 * Pins down when the engine calls a component's hooks, and when destroying, deactivating and
 * reparenting take effect. Each test sets up an engine, builds objects, advances frames through
 * the host and compares the recorded calls with the expected list. Most record through Probe,
 * whose list is static, so a test clears it before the part it checks. Killer lets a test act in
 * the middle of the update phase, where destruction is put off, while the same call outside a
 * frame acts at once; several tests run both ways.
 */
using LaceStep.Engine.Core;
using LaceStep.Engine.Diagnostics;
using LaceStep.Engine.Storage;
using LaceStep.Tests.Support;

namespace LaceStep.Tests.Engine;

public class LifecycleTests
{
    private sealed class Probe : Component
    {
        /// <summary>
        /// One list for all probes, so that the order between objects shows too. It can be shared
        /// because xUnit runs the tests of one class one after another.
        /// </summary>
        public static readonly List<string> Calls = [];

        public string Label = "";

        protected override void Awake() => Calls.Add($"{Label}.Awake");

        protected override void OnEnable() => Calls.Add($"{Label}.OnEnable");

        protected override void Start() => Calls.Add($"{Label}.Start");

        protected override void Update() => Calls.Add($"{Label}.Update");

        protected override void OnDisable() => Calls.Add($"{Label}.OnDisable");

        protected override void OnDestroy() => Calls.Add($"{Label}.OnDestroy");
    }

    /// <summary>
    /// Under an inactive parent Awake has not run yet when this returns, so there the later Awake
    /// does carry the label.
    /// </summary>
    private static Probe AddProbe(GameObject go, string label)
    {
        // Outside a build the component wakes as it is added, before the label is set; templates
        // exist for that. Here the label is set in Awake's stead, so Awake records an empty label.
        var p = go.AddComponent<Probe>();
        p.Label = label;
        return p;
    }

    [Fact]
    public void A_component_runs_awake_enable_start_update_disable_destroy_in_order()
    {
        var host = TestGame.Engine();
        Probe.Calls.Clear();
        // The label is set while the template builds, before anything wakes, so even Awake is
        // recorded with it.
        var template = new Template("probe", () =>
        {
            var go = new GameObject("a");
            go.AddComponent<Probe>().Label = "a";
            return go;
        });
        var obj = template.Instantiate();
        Assert.Equal(["a.Awake", "a.OnEnable"], Probe.Calls);

        // Start comes once, in the first frame and before that frame's Update; the second frame
        // adds only an Update.
        host.Frames(2);
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.Update"], Probe.Calls);

        Probe.Calls.Clear();
        // The frame spent inactive records nothing, and switching on again brings OnEnable but no
        // second Awake or Start.
        obj.SetActive(false);
        host.Frame();
        obj.SetActive(true);
        host.Frame();
        Assert.Equal(["a.OnDisable", "a.OnEnable", "a.Update"], Probe.Calls);

        Probe.Calls.Clear();
        GameObject.Destroy(obj);
        Assert.Equal(["a.OnDisable", "a.OnDestroy"], Probe.Calls);
        // The variable still refers to an object; it is the engine's own comparison and conversion
        // to bool that report a destroyed one as empty.
        Assert.True(obj == null);
        Assert.False(obj);
    }

    [Fact]
    public void A_template_wakes_after_all_its_values_are_set_parents_first()
    {
        TestGame.Engine();
        Probe.Calls.Clear();
        var template = new Template("tree", () =>
        {
            var root = new GameObject("root");
            var child = new GameObject("child", root.Transform);
            // The child gets its probe before the root does, so the expected order can only come
            // from the hierarchy, not from the order of adding.
            child.AddComponent<Probe>().Label = "child";
            root.AddComponent<Probe>().Label = "root";
            return root;
        });
        template.Instantiate();
        Assert.Equal(["root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable"], Probe.Calls);
    }

    [Fact]
    public void An_inactive_object_wakes_at_its_first_activation_and_starts_before_its_first_update()
    {
        var host = TestGame.Engine();
        Probe.Calls.Clear();
        var parent = new GameObject("parent");
        parent.SetActive(false);
        // The child is not switched off itself. Its parent's state alone keeps it from waking.
        var child = new GameObject("child", parent.Transform);
        AddProbe(child, "c");
        host.Frame();
        Assert.Empty(Probe.Calls);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        host.Frame();
        Assert.Equal(["c.Awake", "c.OnEnable", "c.Start", "c.Update"], Probe.Calls);
    }

    [Fact]
    public void A_component_made_in_an_update_starts_before_its_first_fixed_step()
    {
        var host = TestGame.Engine();
        var calls = new List<string>();
        new GameObject("maker").AddComponent<Killer>().OnUpdate = () =>
        {
            // The list is empty only the first time, so just one object is made although the maker
            // updates in both frames.
            if (calls.Count == 0)
            {
                // The shared list is assigned after the component is added. A Start that ran
                // inside AddComponent would write to the probe's own list and be missing below.
                new GameObject("made").AddComponent<StepProbe>().Calls = calls;
                calls.Add("made");
            }
        };

        // At 60 frames a second the first frame has no physics step, the second has one, which
        // comes before that frame's updates.
        host.Frames(2);
        Assert.Equal(["made", "Start", "FixedUpdate", "Update"], calls);
    }

    [Fact]
    public void Destroy_during_update_counts_as_empty_at_once_and_takes_effect_after_the_update_phase()
    {
        var host = TestGame.Engine();
        var victim = new GameObject("victim");
        var probe = AddProbe(victim, "v");
        bool seenNullAfterCall = false;
        bool stillInSceneDuringUpdate = false;
        // Lets the victim wake and start first, so that the frame checked below holds only its
        // ordinary calls and its end.
        host.Frame();
        var killer = new GameObject("killer").AddComponent<Killer>();
        killer.OnUpdate = () =>
        {
            if (victim is null || victim.IsDestroyed)
            {
                return;
            }

            GameObject.Destroy(victim);
            // Both the object and its component must compare equal to null straight after the
            // call, though the teardown has yet to run.
            seenNullAfterCall = victim == null && probe == null;
            // Removal from the scene waits for the end of the update phase, so a walk over the
            // roots in an update can still meet a destroyed object.
            stillInSceneDuringUpdate = host.Runtime.ActiveScene.Roots.Contains(victim);
        };

        Probe.Calls.Clear();
        host.Frame();
        Assert.True(seenNullAfterCall);
        Assert.True(stillInSceneDuringUpdate);
        Assert.DoesNotContain(victim, host.Runtime.ActiveScene.Roots);
        Assert.Contains("v.OnDestroy", Probe.Calls);
        // The victim may update before the killer does, so only the calls from its OnDestroy on
        // are looked at. Without an OnDestroy that tail would be empty and prove nothing, hence
        // the check before.
        Assert.DoesNotContain("v.Update", Probe.Calls.SkipWhile(c => c != "v.OnDestroy"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_later_deactivation_takes_effect_in_turn_with_the_destructions_around_it(bool inFrame)
    {
        var host = TestGame.Engine();
        var first = new GameObject("first");
        var kept = new GameObject("kept");
        var last = new GameObject("last");
        AddProbe(first, "first");
        AddProbe(kept, "kept");
        AddProbe(last, "last");
        var destroyedMeanwhile = new GameObject("gone");
        AddProbe(destroyedMeanwhile, "gone");
        host.Frame();
        bool activeAfterCall = false;
        // Five requests in a fixed order. "gone" is asked to deactivate first and is then
        // destroyed, which shows whether the earlier request still counts when its turn comes.
        void Ask()
        {
            GameObject.Destroy(first);
            GameObject.DeactivateLater(kept, go => Probe.Calls.Add($"parked {go.Name}"));
            GameObject.DeactivateLater(destroyedMeanwhile, go => Probe.Calls.Add($"parked {go.Name}"));
            GameObject.Destroy(destroyedMeanwhile);
            GameObject.Destroy(last);
            activeAfterCall = kept.ActiveSelf;
        }

        Probe.Calls.Clear();
        if (inFrame)
        {
            new GameObject("asker").AddComponent<Killer>().OnUpdate = Ask;
            host.Frame();
        }
        else
        {
            Ask();
        }

        // Inside a frame nothing happens before the update phase ends; outside one, each at once.
        Assert.Equal(inFrame, activeAfterCall);
        // Inside a frame the object destroyed after its deactivation was asked for is only destroyed.
        string[] gone = inFrame
            ? ["gone.OnDisable", "gone.OnDestroy"]
            : ["gone.OnDisable", "parked gone", "gone.OnDestroy"];
        // The calls must follow the order of asking, deactivations and destructions mixed. Outside
        // a frame "gone" is already switched off when it is destroyed, so it gets no second
        // OnDisable. Updates are filtered out because the run inside a frame may record some as
        // well.
        Assert.Equal(
            ["first.OnDisable", "first.OnDestroy", "kept.OnDisable", "parked kept", .. gone, "last.OnDisable", "last.OnDestroy"],
            Probe.Calls.Where(c => !c.EndsWith(".Update", StringComparison.Ordinal) && !c.EndsWith(".Start", StringComparison.Ordinal)));
        Assert.True(kept);
        Assert.False(kept.ActiveSelf);
    }

    [Fact]
    public void Disabling_a_component_stops_its_updates_without_touching_its_neighbours()
    {
        var host = TestGame.Engine();
        var go = new GameObject("go");
        var a = AddProbe(go, "a");
        AddProbe(go, "b");
        host.Frame();
        Probe.Calls.Clear();
        // Only the component is switched off, not its object, so b gets no OnDisable and goes on
        // updating.
        a.Enabled = false;
        host.Frame();
        Assert.Equal(["a.OnDisable", "b.Update"], Probe.Calls);
    }

    [Fact]
    public void A_throwing_on_disable_is_logged_and_the_rest_of_the_tree_still_goes_inactive()
    {
        var host = TestGame.Engine();
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.Transform);
        var thrower = child.AddComponent<Thrower>();
        // Set after the component has woken, so Awake and OnEnable pass and only the later
        // OnDisable throws.
        thrower.FailIn = "OnDisable";
        AddProbe(child, "sibling");
        var grandchild = new GameObject("grandchild", child.Transform);
        AddProbe(grandchild, "grandchild");
        host.Frame();

        Probe.Calls.Clear();
        parent.SetActive(false);
        // Two more frames give a thrower that was wrongly left active the chance to update and be
        // counted.
        host.Frames(2);

        Assert.False(child.ActiveInHierarchy);
        Assert.False(grandchild.ActiveInHierarchy);
        Assert.False(thrower.IsActiveAndEnabled);
        Assert.Equal(0, thrower.UpdatesSinceFailure);
        // The sibling sits after the thrower on the same object and the grandchild lies below it;
        // the exception must keep neither from its own OnDisable.
        Assert.Equal(["sibling.OnDisable", "grandchild.OnDisable"], Probe.Calls);
        Assert.True(host.Log.Contains(LogLevel.Error, "Thrower on GameObject 'child' failed"));
    }

    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    public void A_template_root_that_throws_while_waking_is_logged_and_its_children_still_wake(string hook)
    {
        var host = TestGame.Engine();
        Probe.Calls.Clear();
        var template = new Template("faulty", () =>
        {
            var root = new GameObject("root");
            // The thrower is added ahead of the root's probe, so the failure comes before every
            // call that is expected below.
            root.AddComponent<Thrower>().FailIn = hook;
            root.AddComponent<Probe>().Label = "root";
            new GameObject("child", root.Transform).AddComponent<Probe>().Label = "child";
            return root;
        });

        var made = template.Instantiate();
        host.Frame();

        Assert.NotNull(made);
        // Instantiate wakes the whole tree, parents first. The frame then runs both Starts before
        // the first Update.
        Assert.Equal(["root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable", "root.Start", "child.Start", "root.Update", "child.Update"], Probe.Calls);
        Assert.True(host.Log.Contains(LogLevel.Error, "Thrower on GameObject 'root' failed"));
    }

    [Fact]
    public void A_designer_data_error_while_a_scene_loads_stops_the_load_with_its_message()
    {
        var host = TestGame.Engine();
        // With "data" the thrower raises a ResourceException from Awake. Other exceptions from a
        // hook are logged and the work goes on; this one must reach the caller of LoadScene with
        // its message unchanged.
        host.Runtime.RegisterScene("bad", _ => new GameObject("boot").AddComponent<Thrower>().FailIn = "data");

        var error = Assert.Throws<ResourceException>(() => host.Runtime.LoadScene("bad"));
        Assert.Equal("Resources/Sample.json: Entry: broken", error.Message);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Destroying_a_parent_empties_its_children_at_once_and_tears_them_down(bool inFrame)
    {
        var host = TestGame.Engine();
        var parent = new GameObject("parent");
        AddProbe(parent, "parent");
        var child = new GameObject("child", parent.Transform);
        var childProbe = AddProbe(child, "child");
        var grandchild = new GameObject("grandchild", child.Transform);
        AddProbe(grandchild, "grandchild");
        host.Frame();
        Probe.Calls.Clear();

        bool emptyAtOnce = false;
        void DestroyParent()
        {
            GameObject.Destroy(parent);
            // Although child compares equal to null, the reference can still be used: GetComponent
            // on the destroyed object must find nothing, even before the teardown has run.
            emptyAtOnce = child == null && grandchild == null && childProbe == null && child!.GetComponent<Probe>() is null;
        }

        if (inFrame)
        {
            new GameObject("killer").AddComponent<Killer>().OnUpdate = () =>
            {
                if (EngineObject.IsAlive(parent))
                {
                    DestroyParent();
                }
            };
            host.Frame();
        }
        else
        {
            DestroyParent();
        }

        Assert.True(emptyAtOnce);
        // The teardown goes object by object from the top, each with OnDisable and then OnDestroy,
        // rather than disabling the whole tree first.
        Assert.Equal(["parent.OnDisable", "parent.OnDestroy", "child.OnDisable", "child.OnDestroy", "grandchild.OnDisable", "grandchild.OnDestroy"],
            Probe.Calls.Where(c => !c.EndsWith(".Update")));
        Assert.DoesNotContain(parent, host.Runtime.ActiveScene.Roots);
        // The child was never a root and must not become one when its parent goes.
        Assert.DoesNotContain(child, host.Runtime.ActiveScene.Roots);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Destroying_one_component_disables_and_tears_it_down_and_takes_it_off_its_object(bool inFrame)
    {
        var host = TestGame.Engine();
        var go = new GameObject("go");
        var victim = AddProbe(go, "victim");
        var neighbour = AddProbe(go, "neighbour");
        host.Frame();
        Probe.Calls.Clear();

        bool emptyAtOnce = false;
        void DestroyVictim()
        {
            GameObject.Destroy(victim);
            // The victim was added first and would be the one found, so getting the neighbour
            // shows that a destroyed component is passed over at once.
            emptyAtOnce = victim == null && go.GetComponent<Probe>() == neighbour;
        }

        if (inFrame)
        {
            new GameObject("killer").AddComponent<Killer>().OnUpdate = () =>
            {
                if (EngineObject.IsAlive(victim))
                {
                    DestroyVictim();
                }
            };
            host.Frame();
        }
        else
        {
            DestroyVictim();
        }

        // The object lives on: switching it off and on again reaches only the neighbour.
        go.SetActive(false);
        go.SetActive(true);
        host.Frame();

        Assert.True(emptyAtOnce);
        Assert.False(victim.IsActiveAndEnabled);
        Assert.Equal(["victim.OnDisable", "victim.OnDestroy"], Probe.Calls.Where(c => c.StartsWith("victim.") && c != "victim.Update"));
        Assert.DoesNotContain("victim.Update", Probe.Calls.SkipWhile(c => c != "victim.OnDestroy"));
        // Inside a frame the neighbour may also update in the frame of the destruction, so only
        // its last three calls are compared.
        Assert.Equal(["neighbour.OnDisable", "neighbour.OnEnable", "neighbour.Update"], Probe.Calls.Where(c => c.StartsWith("neighbour.")).TakeLast(3));
        Assert.Equal([neighbour], go.Components.OfType<Probe>());
        Assert.True(go);
    }

    [Fact]
    public void A_reparented_object_is_listed_only_under_its_new_parent()
    {
        var host = TestGame.Engine();
        // Read once and used throughout: the list must show later changes, as the first assertion
        // on item already needs.
        var roots = host.Runtime.ActiveScene.Roots;
        var a = new GameObject("a");
        var b = new GameObject("b");
        var item = new GameObject("item");
        Assert.Contains(item, roots);

        item.Transform.SetParent(a.Transform);
        Assert.DoesNotContain(item, roots);
        Assert.Equal([item.Transform], a.Transform.Children);

        // Moving straight from one parent to another must take the item off the old parent's list,
        // without a stop among the roots.
        item.Transform.SetParent(b.Transform);
        Assert.Empty(a.Transform.Children);
        Assert.Equal([item.Transform], b.Transform.Children);
        Assert.Same(b.Transform, item.Transform.Parent);
        Assert.DoesNotContain(item, roots);

        item.Transform.SetParent(null);
        Assert.Empty(b.Transform.Children);
        // Exactly one entry: back among the roots, and not listed twice.
        Assert.Single(roots, r => r == item);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_component_destroyed_while_its_object_wakes_in_a_scene_load_does_not_skip_the_next_one(bool destroyEarlierNeighbour)
    {
        var host = TestGame.Engine();
        Probe.Calls.Clear();
        host.Runtime.RegisterScene("level", _ =>
        {
            var go = new GameObject("go");
            var earlier = go.AddComponent<Probe>();
            earlier.Label = "earlier";
            var destroyer = go.AddComponent<Destroyer>();
            // Either target is removed while the object's components are being woken. With
            // earlier, destroyer and next at 0, 1 and 2, removing one moves next to 1, so a plain
            // count going on to 2 would miss it.
            destroyer.Target = destroyEarlierNeighbour ? earlier : destroyer;
            go.AddComponent<Probe>().Label = "next";
        });

        host.Runtime.LoadScene("level");
        host.Frame();

        // The range cuts off the five characters of "next.". Each hook must come exactly once, so
        // waking the component twice would fail as well.
        Assert.Equal(["Awake", "OnEnable", "Start", "Update"], Probe.Calls.Where(c => c.StartsWith("next.")).Select(c => c[5..]));
    }

    private sealed class StepProbe : Component
    {
        public List<string> Calls = [];

        protected override void Start() => Calls.Add("Start");

        protected override void FixedUpdate() => Calls.Add("FixedUpdate");

        protected override void Update() => Calls.Add("Update");
    }

    private sealed class Destroyer : Component
    {
        public Component? Target;

        /// <summary>
        /// Runs in the middle of the waking of its own object, and the target may be this very
        /// component.
        /// </summary>
        protected override void Awake() => GameObject.Destroy(Target);
    }

    private sealed class Thrower : Component
    {
        /// <summary>
        /// The name of the hook that throws, or "data" for a data error from Awake; empty means
        /// that nothing fails.
        /// </summary>
        public string FailIn = "";

        public int UpdatesSinceFailure;

        protected override void Awake() => Fail(nameof(Awake));

        protected override void OnEnable() => Fail(nameof(OnEnable));

        protected override void OnDisable()
        {
            // Reset before throwing, so updates from before the failure do not count and anything
            // above zero means the component ran on after it.
            UpdatesSinceFailure = 0;
            Fail(nameof(OnDisable));
        }

        protected override void Update() => UpdatesSinceFailure++;

        /// <summary>
        /// Called by each hook with its own name and returns quietly unless that one is chosen:
        /// with "OnEnable", Awake passes and OnEnable throws.
        /// </summary>
        private void Fail(string hook)
        {
            if (FailIn == "data" && hook == nameof(Awake))
            {
                throw new ResourceException("Resources/Sample.json: Entry: broken");
            }

            if (FailIn == hook)
            {
                throw new InvalidOperationException($"{hook} failed on purpose");
            }
        }
    }

    private sealed class Killer : Component
    {
        /// <summary>
        /// Runs in every update, so an action meant to happen once has to check for itself whether
        /// it is done.
        /// </summary>
        public Action? OnUpdate;

        protected override void Update() => OnUpdate?.Invoke();
    }
}
