using System.Numerics;
using LaceStep.Engine.Core;
using LaceStep.Engine.Diagnostics;

namespace LaceStep.Core;

/// <summary>
/// Hands out and takes back the objects the game makes over and over. Idle objects wait per
/// component type in first-in, first-out queues under one far-away root, inactive, so their
/// colliders leave the physics world and nothing of them runs or is drawn; an empty queue means a
/// fresh copy of the type's template.
/// </summary>
public sealed class PoolObjects : Component
{
    public static readonly Vector3 RootPosition = new(1000f, 1000f, 1000f);

    private static PoolObjects? _instance;
    private static List<Template?> _objectsInPool = [];

    /// <summary>Idle objects per component type.</summary>
    public static Dictionary<Type, Queue<Component>> Pool { get; private set; } = [];

    /// <summary>The template registered for each type.</summary>
    public static Dictionary<Type, Template> DefaultTemplatesInPool { get; private set; } = [];

    /// <summary>The pool component on its root object, created on first use and kept across scene loads.</summary>
    public static PoolObjects Instance
    {
        get
        {
            if (!_instance)
            {
                var root = new GameObject(nameof(PoolObjects));
                root.Transform.Position = RootPosition;
                GameObject.DontDestroyOnLoad(root);
                _instance = root.AddComponent<PoolObjects>();
            }

            return _instance!;
        }
    }

    /// <summary>Registers every template of the storage under the type of its poolable component.</summary>
    public void Init()
    {
        _objectsInPool = PoolObjectsStorage.Instance.ObjectsInPool;
        var firstEntry = new Dictionary<Type, int>();
        for (int i = 0; i < _objectsInPool.Count; i++)
        {
            var template = _objectsInPool[i];
            if (template is null)
            {
                continue;
            }

            Type? poolable = null;
            foreach (var type in template.RootComponentTypes)
            {
                if (typeof(IPoolable).IsAssignableFrom(type))
                {
                    poolable = type;
                    break;
                }
            }

            if (poolable is null)
            {
                throw PoolObjectsStorage.BadEntry(i, template.Name, "the template has no poolable component");
            }

            if (firstEntry.TryGetValue(poolable, out int earlier))
            {
                throw PoolObjectsStorage.BadEntry(i, template.Name,
                    $"type {poolable.Name} is already registered by entry [{earlier}] '{_objectsInPool[earlier]!.Name}'");
            }

            firstEntry[poolable] = i;
            DefaultTemplatesInPool[poolable] = template;
        }
    }

    /// <summary>
    /// Hands out an idle object of type T, or a new copy of its template. Objects destroyed while
    /// they waited (with their parent, say) are dropped on the way.
    /// </summary>
    public static T? Get<T>() where T : Component
    {
        if (Pool.TryGetValue(typeof(T), out var queue))
        {
            while (queue.Count > 0)
            {
                var item = (T)queue.Dequeue();
                if (!item)
                {
                    continue;
                }

                item.GameObject.SetActive(true);
                (item as IGetInPool)?.OnGetInPool();
                return item;
            }
        }

        return Create<T>();
    }

    /// <summary>Hands out an object and re-parents it under <paramref name="parent"/>, keeping its world position.</summary>
    public static T? Get<T>(Transform? parent) where T : Component
    {
        var item = Get<T>();
        item?.Transform.SetParent(parent, true);
        return item;
    }

    /// <summary>
    /// Hands out an object under <paramref name="parent"/> at a local position; with no parent it goes
    /// to the top of the scene and the position is a world position.
    /// </summary>
    public static T? Get<T>(Transform? parent, Vector3 localPosition) where T : Component
    {
        var item = Get<T>(parent);
        if (item is not null)
        {
            item.Transform.LocalPosition = localPosition;
        }

        return item;
    }

    /// <summary>Copies the template of T at the world origin under the pool root; logs when there is none.</summary>
    public static T? Create<T>() where T : Component
    {
        if (!DefaultTemplatesInPool.TryGetValue(typeof(T), out var template))
        {
            Log.Error("Prefab not found with type = " + typeof(T).Name);
            return null;
        }

        var copy = template.Instantiate(Instance.Transform, Vector3.Zero, Quaternion.Identity);
        T? item = null;
        foreach (var c in copy.Components)
        {
            if (c is IPoolable)
            {
                item = c as T;
                break;
            }
        }

        if (item is null)
        {
            Log.Error("Prefab not found with type = " + typeof(T).Name);
            return null;
        }

        (item as IGetInPool)?.OnGetInPool();
        return item;
    }

    /// <summary>
    /// Makes idle objects of type T until the pool holds <paramref name="count"/> of them, so play
    /// later takes them instead of copying the template in the middle of a level. Does nothing for
    /// a type without a template (a bare test world).
    /// </summary>
    public static void Warm<T>(int count) where T : Component
    {
        if (!DefaultTemplatesInPool.ContainsKey(typeof(T)))
        {
            return;
        }

        int idle = Pool.TryGetValue(typeof(T), out var queue) ? queue.Count : 0;
        for (int i = idle; i < count; i++)
        {
            if (Create<T>() is not { } item)
            {
                return;
            }

            Release(item, true);
        }
    }

    /// <summary>Gives an object back: parked under the root, its scale reset when asked, queued once, inactive.</summary>
    public static void Release<T>(T poolableObject, bool changeScale) where T : Component
    {
        if (!poolableObject)
        {
            // A destroyed object (or one whose parent was destroyed) can never be handed out again.
            if (poolableObject is not null)
            {
                Log.Warning($"the pool was given back a destroyed {poolableObject.GetType().Name} ('{poolableObject.GameObject.Name}'); it is left out");
            }

            return;
        }

        var key = poolableObject.GetType();
        var t = poolableObject.Transform;
        t.SetParent(Instance.Transform, true);
        t.LocalPosition = Vector3.Zero;
        if (changeScale)
        {
            t.LocalScale = Vector3.One;
        }

        if (!Pool.TryGetValue(key, out var queue))
        {
            queue = new Queue<Component>();
            queue.Enqueue(poolableObject);
            Pool[key] = queue;
        }
        else if (!queue.Contains(poolableObject))
        {
            queue.Enqueue(poolableObject);
        }

        (poolableObject as IReturnToPool)?.OnReturnToPool();
        poolableObject.GameObject.SetActive(false);
    }

    internal static void ResetStatics()
    {
        _instance = null;
        _objectsInPool = [];
        Pool = [];
        DefaultTemplatesInPool = [];
    }
}
