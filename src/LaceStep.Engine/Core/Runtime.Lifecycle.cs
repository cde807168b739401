using LaceStep.Engine.Storage;

namespace LaceStep.Engine.Core;

// Life-cycle calls made as objects change state, and destruction with its teardown.
public sealed partial class Runtime
{
    private readonly List<EngineObject> _destroyQueue = [];

    // For each entry of the queue: null for a destruction, or what to tell once the object has
    // been deactivated instead.
    private readonly List<Action<GameObject>?> _deactivated = [];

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
        _deactivated.Add(null);
        if (!IsInFrame)
        {
            FlushDestroyed();
        }
    }

    internal void DeactivateLater(GameObject go, Action<GameObject> deactivated)
    {
        _destroyQueue.Add(go);
        _deactivated.Add(deactivated);
        if (!IsInFrame)
        {
            FlushDestroyed();
        }
    }

    /// <summary>Carries out the destructions requested so far.</summary>
    internal void FlushDestroyed()
    {
        // OnDestroy may ask for more destructions; they are carried out in the same pass.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var obj = _destroyQueue[i];
            if (_deactivated[i] is { } deactivated)
            {
                if (obj is GameObject parked && !parked.IsDestroyed)
                {
                    parked.SetActive(false);
                    deactivated(parked);
                }

                continue;
            }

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
        _deactivated.Clear();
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
}
