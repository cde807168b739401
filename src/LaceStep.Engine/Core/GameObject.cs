using System.Numerics;

namespace LaceStep.Engine.Core;

/// <summary>A node of the scene: a transform, an active flag, a tag, a physics layer and components.</summary>
public sealed class GameObject : EngineObject
{
    internal const string Untagged = "Untagged";

    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    /// <summary>
    /// Cached result of this object's own flag and its parent's; after construction only
    /// RefreshActiveInHierarchy writes it.
    /// </summary>
    private bool _activeInHierarchy = true;
    private int _layer;
    /// <summary>
    /// Counts successful removals so that SyncAll can notice one even if an addition has brought
    /// the list back to its former length.
    /// </summary>
    private int _removals;

    /// <summary>Creates an object at the top of the current scene.</summary>
    public GameObject(string name = "GameObject")
        : this(name, null)
    {
    }

    public GameObject(string name, Transform? parent)
    {
        Name = name;
        Transform = new Transform(this);
        var runtime = Runtime.Require();
        Scene = runtime.ActiveScene;
        // Inside a build the object starts dormant and is registered, so WakeBuilt can wake it
        // once the outermost build ends.
        IsDormant = runtime.IsBuilding;
        if (IsDormant)
        {
            runtime.RegisterBuilt(this);
        }

        Scene.AddRoot(this);
        if (parent is not null)
        {
            Transform.SetParent(parent, false);
        }
    }

    public string Name { get; set; }

    public Transform Transform { get; }

    internal Scene Scene { get; set; }

    public string Tag { get; set; } = Untagged;

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            // The cast folds both bounds into one test: -1 becomes 4294967295 and fails just as 32
            // does.
            if ((uint)value > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "a layer lies in 0..31");
            }

            _layer = value;
        }
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    internal bool IsPersistent { get; set; }

    /// <summary>
    /// A view of the list itself, so a component destroyed during a frame stays in it until the
    /// flush.
    /// </summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Built from a template and not yet brought to life; no life-cycle calls happen.</summary>
    internal bool IsDormant { get; set; }

    internal bool CompareTag(string tag) => Tag == tag;

    /// <summary>
    /// On an active object outside a build, Awake and OnEnable run before this returns, so values
    /// the caller sets on the result come too late for them.
    /// </summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    internal Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        }

        var component = (Component)Activator.CreateInstance(type)!;
        Attach(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            // T may be an interface, as the test is on the run-time type; the first match in order
            // of attachment wins.
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    internal bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    internal void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    internal T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        // By index, as in GetComponentsInChildren: the list's interface would allocate an enumerator.
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return;
        }

        GetComponents(results);

        // By index: walking the children through their list's interface would allocate an enumerator.
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            t.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    internal T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Activates or deactivates the object. Deactivating hides it, stops its components' delayed
    /// routines and takes its colliders and bodies out of the simulation.
    /// </summary>
    public void SetActive(bool value)
    {
        // Compares the object's own flag, so a change made under an inactive parent is still
        // stored and takes effect when the parent becomes active.
        if (_activeSelf == value)
        {
            return;
        }

        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    /// <summary>Destroys the object at the end of the current frame's update phase.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        // The object counts as destroyed as soon as this returns; teardown waits for a flush
        // inside a frame and runs immediately outside one.
        Runtime.Require().Destroy(obj);
    }

    /// <summary>
    /// Deactivates the object where a destruction asked for now would take effect (the end of the
    /// current frame's update phase, or at once outside a frame), in turn with the destructions
    /// asked for around it, and then calls <paramref name="deactivated"/> with it. An object kept
    /// for reuse instead of destroyed thus leaves the physics world at the same moment and in the
    /// same order as a destroyed one would, so what is built next steps the same either way. An
    /// object destroyed before then is left alone and the call never comes.
    /// </summary>
    public static void DeactivateLater(GameObject obj, Action<GameObject> deactivated)
    {
        ArgumentNullException.ThrowIfNull(obj);
        ArgumentNullException.ThrowIfNull(deactivated);
        if (obj.IsDestroyed)
        {
            return;
        }

        Runtime.Require().DeactivateLater(obj, deactivated);
    }

    /// <summary>Keeps a top-level object (and everything under it) across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        // Climbs to the root because a scene load checks the persistent flag on roots only and
        // moves or destroys whole trees.
        var root = obj.Transform;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        root.GameObject.IsPersistent = true;
    }

    internal static GameObject? Find(string name)
    {
        foreach (var root in Runtime.Require().ActiveScene.Roots)
        {
            var found = FindIn(root, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    internal static GameObject CreatePrimitiveBox(string name, Vector3 position, Vector3 scale, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        return go;
    }

    public override string ToString() => $"GameObject '{Name}'";

    internal void RefreshActiveInHierarchy()
    {
        // Reads the parent's cached value, so a parent must be refreshed before its children; self
        // true under a parent that is false gives false.
        bool parentActive = Transform.Parent?.GameObject._activeInHierarchy ?? true;
        bool now = _activeSelf && parentActive;
        // An unchanged result ends the descent, since the children depend on this object only
        // through this flag.
        if (now == _activeInHierarchy)
        {
            return;
        }

        // Must be stored before SyncAll and the child calls, as both read it.
        _activeInHierarchy = now;
        SyncAll();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.RefreshActiveInHierarchy();
        }
    }

    /// <summary>Brings every component's life-cycle state in line with the object's state.</summary>
    internal void SyncAll()
    {
        for (int i = 0; i < _components.Count; i++)
        {
            int removals = _removals;
            SyncComponent(_components[i]);

            // A component destroyed meanwhile (at once, outside a frame) has left the list and moved
            // the later ones up; walk it again from the start, which leaves the synced ones as they are.
            if (_removals != removals)
            {
                // The loop's increment turns -1 into 0.
                i = -1;
            }
        }

        if (!_activeInHierarchy && !IsDormant)
        {
            Runtime.Current?.Routines.StopAllOn(this);
        }
    }

    /// <summary>
    /// Safe to repeat: each flag is set before its callback, so a nested or second call does not
    /// run the same transition again. A disabled component on an active object gets Awake but not
    /// OnEnable.
    /// </summary>
    internal void SyncComponent(Component c)
    {
        if (IsDormant || c.IsDestroyed)
        {
            return;
        }

        var runtime = Runtime.Require();
        if (_activeInHierarchy && !c.IsAwoken)
        {
            c.IsAwoken = true;
            runtime.InvokeLifecycle(c, static x => x.CallAwake());
        }

        // Worked out after Awake, which may itself have disabled or destroyed the component or
        // deactivated the object.
        bool shouldBeLive = _activeInHierarchy && c.Enabled && !c.IsDestroyed && !IsDestroyed;
        if (shouldBeLive && !c.IsLive)
        {
            c.IsLive = true;
            // Puts the component in the start queue and update lists before OnEnable runs.
            runtime.OnComponentLive(c);
            runtime.InvokeLifecycle(c, static x => x.CallOnEnable());
        }
        else if (!shouldBeLive && c.IsLive)
        {
            c.IsLive = false;
            runtime.OnComponentNotLive(c);
            runtime.InvokeLifecycle(c, static x => x.CallOnDisable());
        }
    }

    /// <summary>
    /// Only lifts the hold. WakeBuilt does this for the whole batch before syncing any object, so
    /// an Awake that touches another object of the batch finds it no longer dormant.
    /// </summary>
    internal void WakeFromBuild()
    {
        IsDormant = false;
    }

    internal void MarkDestroyedTree()
    {
        IsDestroyed = true;
        foreach (var c in _components)
        {
            c.IsDestroyed = true;
        }

        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            t.GetChild(i).GameObject.MarkDestroyedTree();
        }
    }

    /// <summary>Runs OnDisable and OnDestroy down the tree and unlinks it from the scene.</summary>
    internal void TearDown(Runtime runtime)
    {
        // Own components go before the children's. TearDownComponent remembers what it has torn
        // down, so a component also queued on its own gets OnDestroy once.
        for (int i = 0; i < _components.Count; i++)
        {
            runtime.TearDownComponent(_components[i]);
        }

        runtime.Routines.StopAllOn(this);
        // Runs from the last child down, so a child leaving the list does not shift those still to
        // be visited.
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
        {
            Transform.GetChild(i).GameObject.TearDown(runtime);
        }
    }

    internal void RemoveComponent(Component c)
    {
        if (_components.Remove(c))
        {
            _removals++;
        }
    }

    internal void DetachFromScene()
    {
        if (Transform.Parent is null)
        {
            Scene.RemoveRoot(this);
        }

        Transform.DetachForDestroy();
    }

    private void Attach(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"cannot add a component to destroyed {this}");
        }

        // The owner and the list entry come first because SyncComponent may run Awake at once, and
        // Awake may look up its object or sibling components.
        component.GameObject = this;
        _components.Add(component);
        SyncComponent(component);
    }

    private static GameObject? FindIn(GameObject go, string name)
    {
        if (go.Name == name && !go.IsDestroyed)
        {
            return go;
        }

        foreach (var child in go.Transform.Children)
        {
            var found = FindIn(child.GameObject, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }
}
