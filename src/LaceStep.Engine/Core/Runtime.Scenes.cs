namespace LaceStep.Engine.Core;

// Scenes by name: registering, loading, and moving the objects that survive a load.
public sealed partial class Runtime
{
    private readonly Dictionary<string, Action<Scene>> _sceneBuilders = new(StringComparer.Ordinal);
    private string? _pendingScene;

    /// <summary>Raised after a scene load has completed, with the new scene.</summary>
    internal event Action<Scene>? SceneLoaded;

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
