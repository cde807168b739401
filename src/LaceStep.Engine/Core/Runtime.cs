using LaceStep.Engine.Diagnostics;
using LaceStep.Engine.Input;
using LaceStep.Engine.Routines;
using LaceStep.Engine.Storage;
using LaceStep.Engine.Tweens;
using LaceStep.Engine.UI;

namespace LaceStep.Engine.Core;

/// <summary>
/// The engine instance: the active scene, the frame loop and the services the game reaches through
/// the static facades. One runtime is current at a time; the desktop program and each headless test
/// host make their own.
/// </summary>
public sealed class Runtime
{
    /// <summary>Longest frame time the loop accepts; a longer frame is simulated as this long.</summary>
    public const float MaxFrameTime = 0.3333f;

    /// <summary>Length of one physics step in seconds.</summary>
    public const float FixedStep = 0.02f;

    // Guards the accumulator against rounding: 1/60 s frames must give exactly 5 steps per 6 frames.
    private const double StepEpsilon = 1e-7;

    private readonly Dictionary<string, Action<Scene>> _sceneBuilders = new(StringComparer.Ordinal);
    private readonly List<Component?> _updates = [];
    private readonly List<Component?> _fixedUpdates = [];
    private readonly List<Component> _pendingStart = [];
    private readonly List<EngineObject> _destroyQueue = [];
    private readonly List<GameObject> _built = [];
    private int _buildDepth;
    private int _updateHoles;
    private int _fixedHoles;
    private double _accumulator;
    private string? _pendingScene;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Log = options.Log ?? new GameLog();
        Store = options.Store ?? new MemoryKeyValueStore();
        Random = new GameRandom(options.Seed);
        Resources = new ResourceLoader(options.ResourceRoot ?? Path.Combine(AppContext.BaseDirectory, "Resources"));
        DataDirectory = options.DataDirectory;
        Routines = new RoutineScheduler(this);
        Tweens = new TweenRunner(this);
        Ui = new UiSystem(this);
        ActiveScene = new Scene("Untitled", this);
        Current = this;
    }

    /// <summary>The runtime whose scene new objects go into and whose services the facades use.</summary>
    public static Runtime? Current { get; private set; }

    public GameLog Log { get; }

    public IKeyValueStore Store { get; }

    public GameRandom Random { get; }

    public ResourceLoader Resources { get; }

    public TemplateRegistry Templates { get; } = new();

    /// <summary>Folder of the player's data (prefs, log); null when nothing goes to disk.</summary>
    public string? DataDirectory { get; }

    public RoutineScheduler Routines { get; }

    public TweenRunner Tweens { get; }

    public UiSystem Ui { get; }

    public InputState Input { get; } = new();

    public Scene ActiveScene { get; private set; }

    /// <summary>Frames started so far; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Game time in seconds: the sum of the capped frame times.</summary>
    public double Time { get; private set; }

    /// <summary>Capped frame time, or the fixed step while a physics step runs.</summary>
    public float DeltaTime { get; private set; }

    public bool InFixedStep { get; private set; }

    public int TargetFrameRate { get; set; } = 60;

    public bool IsInFrame { get; private set; }

    /// <summary>Step 6 of the frame: the desktop draws here.</summary>
    public Action? Draw { get; set; }

    /// <summary>Raised after a scene load has completed, with the new scene.</summary>
    public event Action<Scene>? SceneLoaded;

    internal bool IsBuilding => _buildDepth > 0;

    public static Runtime Require() =>
        Current ?? throw new InvalidOperationException("no engine runtime is running");

    /// <summary>Makes this runtime the current one (for hosts that keep several).</summary>
    public void MakeCurrent() => Current = this;

    public void RegisterScene(string name, Action<Scene> build) => _sceneBuilders[name] = build;

    /// <summary>
    /// Loads a scene by name, replacing the current one; objects kept across loads move into it.
    /// Inside a frame the load happens at the end of that frame.
    /// </summary>
    public void LoadScene(string name)
    {
        if (!_sceneBuilders.ContainsKey(name))
        {
            throw new ArgumentException($"no scene named '{name}'", nameof(name));
        }

        if (IsInFrame)
        {
            _pendingScene = name;
            return;
        }

        LoadSceneNow(name);
    }

    /// <summary>Runs one frame in the fixed order of the platform.</summary>
    public void RunFrame(float frameTime, in PointerSample pointer)
    {
        Current = this;
        if (IsInFrame)
        {
            throw new InvalidOperationException("a frame is already running");
        }

        IsInFrame = true;
        try
        {
            float dt = float.IsFinite(frameTime) ? Math.Clamp(frameTime, 0f, MaxFrameTime) : 0f;
            FrameCount++;
            Time += dt;
            DeltaTime = dt;

            // 1. Input, and pointer events of the UI.
            Input.Begin(pointer);
            Ui.ProcessPointer(Input);

            // 2. Fixed steps.
            _accumulator += dt;
            while (_accumulator + StepEpsilon >= FixedStep)
            {
                _accumulator -= FixedStep;
                RunFixedStep();
            }

            if (_accumulator < 0)
            {
                _accumulator = 0;
            }

            DeltaTime = dt;

            // 3. Update.
            RunPendingStarts();
            RunUpdates();
            FlushDestroyed();

            // 4. Delayed routines.
            Routines.ResumeFramePhase();

            // 5. Tweens and sequences.
            Tweens.Advance(dt);
            FlushDestroyed();

            // 6. Drawing.
            Draw?.Invoke();

            // 7. End of frame.
            Routines.ResumeEndOfFrame();
            FlushDestroyed();
        }
        finally
        {
            IsInFrame = false;
        }

        if (_pendingScene is not null)
        {
            string name = _pendingScene;
            _pendingScene = null;
            LoadSceneNow(name);
        }
    }

    private void RunFixedStep()
    {
        InFixedStep = true;
        DeltaTime = FixedStep;
        try
        {
            RunPendingStarts();
            int count = _fixedUpdates.Count;
            for (int i = 0; i < count; i++)
            {
                var c = _fixedUpdates[i];
                if (c is not null && c.IsLive && !c.IsDestroyed)
                {
                    Invoke(c, static x => x.CallFixedUpdate());
                }
            }

            Compact(_fixedUpdates, ref _fixedHoles, isFixed: true);
            ActiveScene.Physics.Step(FixedStep);
            ActiveScene.Physics.DeliverTriggerMessages();
        }
        finally
        {
            InFixedStep = false;
        }
    }

    private void RunUpdates()
    {
        int count = _updates.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _updates[i];
            if (c is not null && c.IsLive && !c.IsDestroyed)
            {
                Invoke(c, static x => x.CallUpdate());
            }
        }

        Compact(_updates, ref _updateHoles, isFixed: false);
    }

    private void Invoke(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // One faulty component must not stop the frame for everything else.
            Log.Error($"{c.GetType().Name} on {c.GameObject} failed: {ex}");
        }
    }

    /// <summary>
    /// Runs Awake, OnEnable or OnDisable as the object's state changes: a failure is logged and the
    /// rest of the hierarchy still comes to its state. A designer-data error outside a frame (the
    /// game starting or a scene loading) stops that start with its message instead.
    /// </summary>
    internal void InvokeLifecycle(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException && !(ex is ResourceException && !IsInFrame))
        {
            Log.Error($"{c.GetType().Name} on {c.GameObject} failed: {ex}");
        }
    }

    private void RunPendingStarts()
    {
        if (_pendingStart.Count == 0)
        {
            return;
        }

        // Components that become live while starts run get their Start in the next pass.
        int count = _pendingStart.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _pendingStart[i];
            c.IsStartQueued = false;
            if (c.IsLive && !c.IsStarted && !c.IsDestroyed)
            {
                c.IsStarted = true;
                Invoke(c, static x => x.CallStart());
            }
        }

        // Those that were not live stay out of the queue until they become live again.
        _pendingStart.RemoveRange(0, count);
    }

    internal void OnComponentLive(Component c)
    {
        if (!c.IsStarted && !c.IsStartQueued)
        {
            c.IsStartQueued = true;
            _pendingStart.Add(c);
        }

        if (c.HasUpdate && c.UpdateSlot < 0)
        {
            c.UpdateSlot = _updates.Count;
            _updates.Add(c);
        }

        if (c.HasFixedUpdate && c.FixedSlot < 0)
        {
            c.FixedSlot = _fixedUpdates.Count;
            _fixedUpdates.Add(c);
        }
    }

    internal void OnComponentNotLive(Component c)
    {
        if (c.UpdateSlot >= 0)
        {
            _updates[c.UpdateSlot] = null;
            c.UpdateSlot = -1;
            _updateHoles++;
        }

        if (c.FixedSlot >= 0)
        {
            _fixedUpdates[c.FixedSlot] = null;
            c.FixedSlot = -1;
            _fixedHoles++;
        }
    }

    private static void Compact(List<Component?> list, ref int holes, bool isFixed)
    {
        if (holes == 0)
        {
            return;
        }

        int write = 0;
        for (int read = 0; read < list.Count; read++)
        {
            var c = list[read];
            if (c is null)
            {
                continue;
            }

            if (isFixed)
            {
                c.FixedSlot = write;
            }
            else
            {
                c.UpdateSlot = write;
            }

            list[write++] = c;
        }

        list.RemoveRange(write, list.Count - write);
        holes = 0;
    }

    internal void Destroy(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject go:
                go.MarkDestroyedTree();
                break;
            case Component c:
                c.IsDestroyed = true;
                break;
            default:
                obj.IsDestroyed = true;
                break;
        }

        _destroyQueue.Add(obj);
        if (!IsInFrame)
        {
            FlushDestroyed();
        }
    }

    /// <summary>Carries out the destructions requested so far.</summary>
    public void FlushDestroyed()
    {
        // OnDestroy may ask for more destructions; they are carried out in the same pass.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var obj = _destroyQueue[i];
            switch (obj)
            {
                case GameObject go:
                    go.TearDown(this);
                    go.DetachFromScene();
                    break;
                case Component c:
                    TearDownComponent(c);
                    c.GameObject.RemoveComponent(c);
                    break;
            }
        }

        _destroyQueue.Clear();
    }

    internal void TearDownComponent(Component c)
    {
        c.IsDestroyed = true;
        StopRoutinesOf(c);
        if (c.IsLive)
        {
            c.IsLive = false;
            OnComponentNotLive(c);
            Invoke(c, static x => x.CallOnDisable());
        }

        if (c.IsAwoken && !c.IsTornDown)
        {
            c.IsTornDown = true;
            Invoke(c, static x => x.CallOnDestroy());
        }
        else
        {
            c.IsTornDown = true;
        }
    }

    private void StopRoutinesOf(Component c) => Routines.StopAll(c);

    internal GameObject BuildTemplate(Template template, Func<GameObject> build, Transform? parent,
        (System.Numerics.Vector3 Position, System.Numerics.Quaternion Rotation)? pose)
    {
        GameObject? root = null;
        Build(() =>
        {
            try
            {
                root = build();
            }
            catch (Exception ex) when (ex is not InvalidOperationException)
            {
                throw new InvalidOperationException($"building {template} failed: {ex.Message}", ex);
            }

            if (parent is not null)
            {
                root.Transform.SetParent(parent, false);
            }

            if (pose is { } p)
            {
                root.Transform.SetPositionAndRotation(p.Position, p.Rotation);
            }
        });
        return root!;
    }

    /// <summary>
    /// Runs a builder with the life cycle held back, so that every object and every editor-set value
    /// exists before the first Awake; at the outermost build the objects then wake, parents first, in
    /// the order they were made.
    /// </summary>
    private void Build(Action build)
    {
        int mark = _built.Count;
        _buildDepth++;
        try
        {
            build();
        }
        finally
        {
            _buildDepth--;
        }

        if (_buildDepth == 0)
        {
            WakeBuilt(mark);
        }
    }

    internal Type[] ProbeTemplate(Func<GameObject> build)
    {
        int mark = _built.Count;
        _buildDepth++;
        try
        {
            var probe = build();
            var types = probe.Components.Select(c => c.GetType()).ToArray();
            probe.MarkDestroyedTree();
            probe.DetachFromScene();
            return types;
        }
        finally
        {
            _buildDepth--;
            // The probe never comes to life.
            _built.RemoveRange(mark, _built.Count - mark);
        }
    }

    internal void RegisterBuilt(GameObject go) => _built.Add(go);

    private void WakeBuilt(int mark)
    {
        var woken = _built.GetRange(mark, _built.Count - mark);
        _built.RemoveRange(mark, _built.Count - mark);
        foreach (var go in woken)
        {
            go.WakeFromBuild();
        }

        // Awake and OnEnable run parents first, in the order the objects were made.
        foreach (var go in woken)
        {
            if (!go.IsDestroyed)
            {
                go.SyncAll();
            }
        }
    }

    private void LoadSceneNow(string name)
    {
        var previous = ActiveScene;
        var next = new Scene(name, this);
        var survivors = new List<GameObject>();
        foreach (var root in previous.Roots.ToArray())
        {
            if (root.IsPersistent && !root.IsDestroyed)
            {
                survivors.Add(root);
            }
            else
            {
                Destroy(root);
            }
        }

        FlushDestroyed();
        previous.Physics.Dispose();
        ActiveScene = next;
        foreach (var go in survivors)
        {
            previous.RemoveRoot(go);
            MoveTree(go, previous, next);
            next.AddRoot(go);
        }

        Build(() => _sceneBuilders[name](next));

        SceneLoaded?.Invoke(next);
    }

    private static void MoveTree(GameObject go, Scene previous, Scene next)
    {
        go.Scene = next;
        foreach (var c in go.Components)
        {
            c.OnMovedToScene(previous, next);
        }

        foreach (var child in go.Transform.Children)
        {
            MoveTree(child.GameObject, previous, next);
        }
    }
}

/// <summary>Services a runtime is made with; what is left out gets an in-memory default.</summary>
public sealed class RuntimeOptions
{
    public GameLog? Log { get; init; }

    public IKeyValueStore? Store { get; init; }

    public ulong Seed { get; init; } = 1;

    public string? ResourceRoot { get; init; }

    public string? DataDirectory { get; init; }
}
