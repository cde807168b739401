using LaceStep.Engine.Physics;
using LaceStep.Engine.Rendering;

namespace LaceStep.Engine.Core;

/// <summary>One loaded scene: its top-level objects, its physics world and its look.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = [];

    internal Scene(string name, Runtime runtime)
    {
        Name = name;
        Runtime = runtime;
        Physics = new PhysicsWorld(this);
    }

    internal string Name { get; }

    internal Runtime Runtime { get; }

    internal IReadOnlyList<GameObject> Roots => _roots;

    internal PhysicsWorld Physics { get; }

    public RenderSettings RenderSettings { get; } = new();

    internal void AddRoot(GameObject go)
    {
        if (!_roots.Contains(go))
        {
            _roots.Add(go);
        }
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    /// <summary>Visits every live object of the scene, depth first, parents before children.</summary>
    internal void Visit(Action<GameObject> visitor)
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            VisitTree(_roots[i], visitor);
        }
    }

    /// <summary>Visits the live objects that are active in the hierarchy; inactive branches are skipped whole.</summary>
    public void VisitActive(Action<GameObject> visitor)
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            VisitTree(_roots[i], visitor, activeOnly: true);
        }
    }

    private static void VisitTree(GameObject go, Action<GameObject> visitor, bool activeOnly = false)
    {
        if (go.IsDestroyed || (activeOnly && !go.ActiveInHierarchy))
        {
            return;
        }

        visitor(go);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            VisitTree(t.GetChild(i).GameObject, visitor, activeOnly);
        }
    }
}
