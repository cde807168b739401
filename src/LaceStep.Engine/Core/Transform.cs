/*
 * Keeps each object's pose as local values and derives the world matrix, rotation and scale from
 * them on demand. A setter stores a local value and marks this transform and its whole subtree
 * dirty; the next world read runs UpdateWorld, which asks the parent for its world values and so
 * refreshes dirty ancestors on the way. World setters convert through the parent into local
 * values, so the local fields stay the source of the pose. SetParent keeps the parent link, the
 * child lists and the scene's root list in step.
 */
using System.Numerics;
using LaceStep.Engine.Mathematics;

namespace LaceStep.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are cached
/// and recomputed lazily after a change anywhere up the hierarchy.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;

    /// <summary>
    /// Set by MarkDirty and cleared by UpdateWorld; read the three cached values below only after
    /// UpdateWorld has run.
    /// </summary>
    private bool _worldDirty = true;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }

    /// <summary>Counts changes of this transform's world pose; lets observers skip unchanged ones.</summary>
    internal int Version { get; private set; }

    public Transform? Parent => _parent;

    internal IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Euler.FromQuaternion(_localRotation);
        set => LocalRotation = Euler.ToQuaternion(value);
    }

    public Vector3 Position
    {
        get
        {
            UpdateWorld();
            return _localToWorld.Translation;
        }
        set
        {
            if (_parent is null)
            {
                LocalPosition = value;
                return;
            }

            // Takes the world point into parent space: under an unrotated parent at (10, 0, 0)
            // with scale 2, world (14, 0, 0) becomes local (2, 0, 0).
            Matrix4x4.Invert(_parent.LocalToWorld, out var inverse);
            LocalPosition = Vector3.Transform(value, inverse);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            UpdateWorld();
            return _worldRotation;
        }
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Euler.FromQuaternion(Rotation);
        set => Rotation = Euler.ToQuaternion(value);
    }

    /// <summary>World scale as the product of the local scales up the hierarchy.</summary>
    public Vector3 LossyScale
    {
        get
        {
            UpdateWorld();
            return _lossyScale;
        }
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            UpdateWorld();
            return _localToWorld;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    internal Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    internal Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    internal Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inverse);
        return Vector3.Transform(world, inverse);
    }

    /// <summary>
    /// Turns the vector only; unlike TransformPoint it ignores position and scale, so the length is
    /// kept.
    /// </summary>
    internal Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    internal void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, _parent))
        {
            return;
        }

        // Walks up from the new parent itself, so an object cannot become its own parent either,
        // and throws before any list has changed. A cycle would make MarkDirty and UpdateWorld
        // recurse without end.
        for (var p = parent; p is not null; p = p._parent)
        {
            if (ReferenceEquals(p, this))
            {
                throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant");
            }
        }

        // The world pose to keep is read before the parent changes.
        var (worldPosition, worldRotation, worldScale) = worldPositionStays ? (Position, Rotation, LossyScale) : default;

        if (_parent is not null)
        {
            _parent._children.Remove(this);
        }
        else
        {
            GameObject.Scene?.RemoveRoot(GameObject);
        }

        _parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
        }
        else
        {
            GameObject.Scene?.AddRoot(GameObject);
        }

        // Fields are written directly so that the subtree is marked once, at the end. When the
        // world pose is not kept, the local values stay as they are and now count relative to the
        // new parent.
        if (worldPositionStays)
        {
            if (parent is null)
            {
                _localPosition = worldPosition;
                _localRotation = worldRotation;
                _localScale = worldScale;
            }
            else
            {
                Matrix4x4.Invert(parent.LocalToWorld, out var inverse);
                _localPosition = Vector3.Transform(worldPosition, inverse);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRotation);
                // Undoes the product that UpdateWorld forms: a world scale of 3 under a parent
                // scale of 2 gives a local 1.5.
                Vector3 ps = parent.LossyScale;
                _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            }
        }

        MarkDirty();
        GameObject.RefreshActiveInHierarchy();
    }

    /// <summary>
    /// Unlinks from the parent without entering the object in the scene's roots, as SetParent(null)
    /// would, and without marking anything dirty, so world values already computed stay as they
    /// were.
    /// </summary>
    internal void DetachForDestroy()
    {
        if (_parent is not null)
        {
            _parent._children.Remove(this);
            _parent = null;
        }
    }

    /// <summary>
    /// A parent scale of zero on an axis yields 0 there instead of infinity or NaN.
    /// </summary>
    private static float Div(float a, float b) => b == 0f ? 0f : a / b;

    /// <summary>
    /// Goes on into the children even when this transform is already dirty, because versions count
    /// changes, not recomputations. Each transform visited also raises the runtime's PoseChanges,
    /// so moving a parent with two leaf children adds 3.
    /// </summary>
    private void MarkDirty()
    {
        // Every descendant's world pose changes with this one, so each gets a new version too;
        // the physics bridge relies on it to move static colliders that follow their transforms.
        Version++;
        GameObject.Scene.Runtime.PoseChanges++;
        _worldDirty = true;
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].MarkDirty();
        }
    }

    private void UpdateWorld()
    {
        if (!_worldDirty)
        {
            return;
        }

        // Vectors are rows here, so the leftmost matrix applies first: a point is scaled, rotated,
        // then moved, and only after that taken through the parent's matrix.
        Matrix4x4 local = Matrix4x4.CreateScale(_localScale)
            * Matrix4x4.CreateFromQuaternion(_localRotation)
            * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
            _lossyScale = _parent.LossyScale * _localScale;
        }

        _worldDirty = false;
    }

    /// <summary>Finds a descendant by a slash-separated path of names.</summary>
    internal Transform? Find(string path)
    {
        // Each part is looked up among direct children only, and the first child of that name
        // wins; a later sibling with the same name is not tried if the rest of the path fails.
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current!._children)
            {
                if (child.GameObject.Name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }
}
