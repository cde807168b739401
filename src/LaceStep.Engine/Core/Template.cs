namespace LaceStep.Engine.Core;

/// <summary>
/// A named builder of an object tree with its components and their editor-set values. Building
/// happens with the life cycle held back, so every component of the copy exists with its values set
/// before the first Awake runs, as when a stored object is copied.
/// </summary>
public sealed class Template
{
    private readonly Func<GameObject> _build;
    private Type[]? _rootComponentTypes;

    internal Template(string name, Func<GameObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Builds a fresh copy under <paramref name="parent"/> (or at the top of the scene).</summary>
    public GameObject Instantiate(Transform? parent = null) => Runtime.Require().BuildTemplate(this, _build, parent, null);

    /// <summary>Builds a fresh copy under <paramref name="parent"/>, placed at a world pose before it wakes.</summary>
    public GameObject Instantiate(Transform? parent, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation) =>
        Runtime.Require().BuildTemplate(this, _build, parent, (position, rotation));

    /// <summary>
    /// The component types on the root of a copy, found by building one copy that never comes to life
    /// and is discarded at once.
    /// </summary>
    public IReadOnlyList<Type> RootComponentTypes => _rootComponentTypes ??= Runtime.Require().ProbeTemplate(_build);

    /// <summary>
    /// Builds a copy that never comes to life (no Awake, no physics, not in the scene), lets
    /// <paramref name="look"/> read it, then discards it: how a tool sees what the template looks like.
    /// </summary>
    public T Inspect<T>(Func<GameObject, T> look) => Runtime.Require().InspectTemplate(_build, look);

    public override string ToString() => $"Template '{Name}'";
}
