using LaceStep.Engine.Core;

namespace LaceStep.Level;

/// <summary>A group of platforms authored together and copied into the level as one piece.</summary>
public sealed class Chunk : Component
{
    /// <summary>The platforms in the order food is spawned and removed; gathered from the direct children when the template leaves it empty.</summary>
    public List<Platform> Platforms = [];

    /// <summary>The template this chunk was copied from, when the chunk pool made it.</summary>
    internal Template? Source { get; set; }

    protected override void Awake()
    {
        if (Platforms.Count > 0)
        {
            return;
        }

        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var platform = t.GetChild(i).GameObject.GetComponent<Platform>();
            if (platform is not null)
            {
                Platforms.Add(platform);
            }
        }
    }

    public void SpawnEat()
    {
        for (int i = 0; i < Platforms.Count; i++)
        {
            Platforms[i].SpawnEat();
        }
    }

    public void DestroyEat()
    {
        for (int i = 0; i < Platforms.Count; i++)
        {
            Platforms[i].DestroyEat();
        }
    }
}
