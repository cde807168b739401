namespace LaceStep.Engine.Core;

// Templates and scene builders build with the life cycle held back, then wake what they made.
public sealed partial class Runtime
{
    private readonly List<GameObject> _built = [];
    private int _buildDepth;

    internal bool IsBuilding => _buildDepth > 0;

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

    internal Type[] ProbeTemplate(Func<GameObject> build) =>
        InspectTemplate(build, probe => probe.Components.Select(c => c.GetType()).ToArray());

    internal T InspectTemplate<T>(Func<GameObject> build, Func<GameObject, T> look)
    {
        int mark = _built.Count;
        _buildDepth++;
        try
        {
            var probe = build();
            try
            {
                return look(probe);
            }
            finally
            {
                probe.MarkDestroyedTree();
                probe.DetachFromScene();
            }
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
}
