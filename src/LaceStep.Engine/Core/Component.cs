using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using LaceStep.Engine.Physics;
using LaceStep.Engine.Routines;

namespace LaceStep.Engine.Core;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the life-cycle methods: Awake once the
/// component exists on an active object, OnEnable/OnDisable as it becomes live or stops being live,
/// Start once before its first update, Update every frame, FixedUpdate every physics step and
/// OnDestroy when the object or the component is destroyed.
/// </summary>
public abstract class Component : EngineObject
{
    private static readonly ConcurrentDictionary<Type, (bool Update, bool Fixed)> s_overrides = new();

    private bool _enabled = true;

    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    internal string Tag => GameObject.Tag;

    internal bool CompareTag(string tag) => GameObject.Tag == tag;

    /// <summary>A disabled component gets no updates; OnDisable runs when it stops being live.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            GameObject.SyncComponent(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => IsLive;

    internal bool IsAwoken { get; set; }

    internal bool IsStarted { get; set; }

    /// <summary>OnEnable has run and OnDisable has not run since.</summary>
    internal bool IsLive { get; set; }

    internal bool IsTornDown { get; set; }

    internal bool IsStartQueued { get; set; }

    internal int UpdateSlot { get; set; } = -1;

    internal int FixedSlot { get; set; } = -1;

    internal bool HasUpdate => Overrides(GetType()).Update;

    internal bool HasFixedUpdate => Overrides(GetType()).Fixed;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>A collider of this object's body started overlapping the trigger <paramref name="other"/>.</summary>
    protected virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>No collider of this object's body overlaps the trigger <paramref name="other"/> any more.</summary>
    protected virtual void OnTriggerExit(Collider other)
    {
    }

    // The engine calls the life-cycle methods through these, so that they stay protected to the game.
    internal void CallAwake() => Awake();

    internal void CallOnEnable() => OnEnable();

    internal void CallStart() => Start();

    internal void CallUpdate() => Update();

    internal void CallFixedUpdate() => FixedUpdate();

    internal void CallOnDisable() => OnDisable();

    internal void CallOnDestroy() => OnDestroy();

    internal void CallTriggerEnter(Collider other) => OnTriggerEnter(other);

    internal void CallTriggerExit(Collider other) => OnTriggerExit(other);

    /// <summary>The object survived a scene load and now belongs to <paramref name="scene"/>.</summary>
    internal virtual void OnMovedToScene(Scene previous, Scene scene)
    {
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    internal bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Starts a delayed routine; it runs at once up to its first wait.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => Runtime.Require().Routines.Start(this, routine);

    /// <summary>
    /// Plays a kept routine of this component again from its start, as <see cref="StartRoutine"/>
    /// starts a new one; a running one goes on. Its body must be one that can be reset.
    /// </summary>
    public void RestartRoutine(RoutineHandle routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!ReferenceEquals(routine.Owner, this))
        {
            throw new ArgumentException("a routine is restarted by the component that started it", nameof(routine));
        }

        Runtime.Require().Routines.Restart(routine);
    }

    internal void StopRoutine(RoutineHandle? handle) => handle?.Stop();

    internal void StopAllRoutines() => Runtime.Current?.Routines.StopAll(this);

    private static (bool Update, bool Fixed) Overrides(Type type) => s_overrides.GetOrAdd(type, static t =>
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        bool update = t.GetMethod(nameof(Update), flags, Type.EmptyTypes)!.DeclaringType != typeof(Component);
        bool fixedUpdate = t.GetMethod(nameof(FixedUpdate), flags, Type.EmptyTypes)!.DeclaringType != typeof(Component);
        return (update, fixedUpdate);
    });
}
