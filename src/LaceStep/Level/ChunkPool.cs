using System.Numerics;
using LaceStep.Core;
using LaceStep.Engine.Core;

namespace LaceStep.Level;

/// <summary>
/// Keeps the chunks of torn-down levels for the next ones, per template, so that a level change
/// copies no templates once every template has been used: a chunk waits inactive under the pool's
/// far-away root, out of the physics world and unseen, and is placed at its slot before it is
/// activated again, as a fresh copy is made at its slot.
/// </summary>
public static class ChunkPool
{
    private static Dictionary<Template, Queue<Chunk>> _idle = [];

    /// <summary>Idle chunks of every template together.</summary>
    public static int IdleCount
    {
        get
        {
            int count = 0;
            foreach (var queue in _idle.Values)
            {
                count += queue.Count;
            }

            return count;
        }
    }

    /// <summary>
    /// A chunk of <paramref name="template"/> under <paramref name="parent"/> at a world position:
    /// an idle one when there is one, otherwise a new copy made there.
    /// </summary>
    public static Chunk Take(Template template, Transform parent, Vector3 position)
    {
        if (_idle.TryGetValue(template, out var queue))
        {
            while (queue.Count > 0)
            {
                var chunk = queue.Dequeue();
                if (!chunk)
                {
                    // Destroyed while it waited (a scene load, say).
                    continue;
                }

                var t = chunk.Transform;
                t.SetParent(parent, false);
                t.LocalRotation = Quaternion.Identity;
                t.LocalScale = Vector3.One;
                t.Position = position;
                chunk.GameObject.SetActive(true);
                return chunk;
            }
        }

        var copy = template.Instantiate(parent, position, Quaternion.Identity);
        var made = copy.GetComponent<Chunk>()
            ?? throw new InvalidOperationException($"template '{template.Name}' has no chunk component");
        made.Source = template;
        return made;
    }

    /// <summary>
    /// Takes back a chunk whose food has been given back: its platforms forget their last food, and
    /// it is deactivated (its colliders leaving the physics world) and parked where a destruction
    /// asked for now would take effect, so the physics sees a level change as it sees one that
    /// destroys its chunks and copies new ones. A chunk not made here is destroyed instead.
    /// </summary>
    public static void Return(Chunk chunk)
    {
        if (!chunk)
        {
            return;
        }

        if (chunk.Source is null)
        {
            GameObject.Destroy(chunk.GameObject);
            return;
        }

        var platforms = chunk.Platforms;
        for (int i = 0; i < platforms.Count; i++)
        {
            platforms[i].ForgetFood();
        }

        GameObject.DeactivateLater(chunk.GameObject, Parked);
    }

    private static readonly Action<GameObject> Parked = Park;

    private static void Park(GameObject go)
    {
        var chunk = go.GetComponent<Chunk>();
        if (chunk?.Source is not { } template)
        {
            return;
        }

        go.Transform.SetParent(PoolObjects.Instance.Transform, false);
        if (!_idle.TryGetValue(template, out var queue))
        {
            queue = new Queue<Chunk>();
            _idle[template] = queue;
        }

        queue.Enqueue(chunk);
    }

    internal static void ResetStatics() => _idle = [];
}
