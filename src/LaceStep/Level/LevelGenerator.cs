using System.Numerics;
using LaceStep.Core;
using LaceStep.Engine.Core;
using LaceStep.Engine.Events;

namespace LaceStep.Level;

/// <summary>
/// Lays out one level along +x under the level container: the start platform, a row of chunk
/// slots, the finish platform, and a death trigger under the whole track.
/// </summary>
public static class LevelGenerator
{
    /// <summary>Length of one chunk slot along x.</summary>
    public const int ChunkLength = 18;

    /// <summary>How far below the level container the death trigger lies.</summary>
    private const float ImmersedToDeath = 5f;

    /// <summary>Raised after the start platform has been placed.</summary>
    public static GameEvent<StartPlatform> StartPlatformChanged { get; private set; } = new();

    /// <summary>Raised after the finish platform has been placed.</summary>
    public static GameEvent<FinishPlatform> FinishPlatformChanged { get; private set; } = new();

    /// <summary>Chunk slots of the current level; chunk selection sets it from the difficulty row.</summary>
    public static int ChunksInLevel { get; set; } = 5;

    public static StartPlatform? StartPlatform { get; private set; }

    public static FinishPlatform? FinishPlatform { get; private set; }

    /// <summary>The death trigger of the current level (kept after teardown until the next level).</summary>
    public static DeadCollider? DeadCollider => _deadCollider;

    /// <summary>The chunks of the current level in placement order; the same list that chunk selection fills.</summary>
    public static List<Chunk> Chunks { get; private set; } = [];

    /// <summary>A level has been generated and not torn down since.</summary>
    public static bool IsBuilt { get; private set; }

    private static DeadCollider? _deadCollider;
    private static Transform? _levelContainer;

    private static float GetFinishPlatformPositionX =>
        FinishPlatform!.GetScaleX * 0.5f + (float)(ChunkLength * ChunksInLevel) - 0.5f;

    /// <summary>Where the chunk of slot <paramref name="index"/> lies: its origin, in world units.</summary>
    public static Vector3 SlotPosition(int index) => new((float)(index * ChunkLength) + 0.5f, -5f, 0f);

    public static void Generate(Transform levelContainer)
    {
        _levelContainer = levelContainer;
        CreateStartPlatform();
        GenerateChunks();
        CreateFinishPlatform();
        CreateDeadCollider();
        IsBuilt = true;
    }

    /// <summary>After a death: puts food back where it was eaten; the layout stays.</summary>
    public static void RestartEat()
    {
        for (int i = 0; i < Chunks.Count; i++)
        {
            var platforms = Chunks[i].Platforms;
            for (int j = 0; j < platforms.Count; j++)
            {
                platforms[j].RestartEat();
            }
        }
    }

    /// <summary>Gives the pooled pieces and the chunks back; a second call does nothing more.</summary>
    public static void Destroy()
    {
        if (!IsBuilt)
        {
            ChunkSpawner.DestroyChunks(Chunks);
            return;
        }

        IsBuilt = false;
        if (StartPlatform)
        {
            PoolObjects.Release(StartPlatform!, true);
        }

        if (FinishPlatform)
        {
            PoolObjects.Release(FinishPlatform!, false);
        }

        if (_deadCollider)
        {
            PoolObjects.Release(_deadCollider!, true);
        }

        ChunkSpawner.DestroyChunks(Chunks);
        Chunks.Clear();
    }

    private static void CreateStartPlatform()
    {
        var start = PoolObjects.Get<StartPlatform>(_levelContainer)!;
        StartPlatform = start;
        float sx = start.GetScaleX;
        float sy = start.GetScaleY;
        start.Transform.Position = new Vector3(-0.5f - sx * 0.5f, -(sy * 0.5f - 0.5f), 0f);
        if (StartPlatformChanged.HasCallbacks)
        {
            StartPlatformChanged.Raise(start);
        }
    }

    private static void GenerateChunks()
    {
        Chunks = ChunkSpawner.GenerateLevel();
        for (int i = 0; i < Chunks.Count; i++)
        {
            var chunk = Chunks[i];
            chunk.Transform.Position = SlotPosition(i);
            chunk.SpawnEat();
        }
    }

    private static void CreateFinishPlatform()
    {
        var finish = PoolObjects.Get<FinishPlatform>(_levelContainer)!;
        FinishPlatform = finish;
        float x = GetFinishPlatformPositionX;
        float y = -(finish.GetScaleY * 0.5f - 0.5f);
        finish.Transform.Position = new Vector3(x, y, 0f);
        if (FinishPlatformChanged.HasCallbacks)
        {
            FinishPlatformChanged.Raise(finish);
        }
    }

    private static void CreateDeadCollider()
    {
        float fx = FinishPlatform!.GetPosition.X;
        float sx = StartPlatform!.GetPosition.X;
        _deadCollider = PoolObjects.Get<DeadCollider>(_levelContainer, new Vector3((fx - sx) * 0.5f, -ImmersedToDeath, 0f))!;
        var size = new Vector3((float)(ChunkLength * ChunksInLevel + 10), 1f, 40f);
        _deadCollider.SetBoxColliderSize(size);
    }

    internal static void ResetStatics()
    {
        StartPlatformChanged = new GameEvent<StartPlatform>();
        FinishPlatformChanged = new GameEvent<FinishPlatform>();
        ChunksInLevel = 5;
        StartPlatform = null;
        FinishPlatform = null;
        _deadCollider = null;
        Chunks = [];
        IsBuilt = false;
        _levelContainer = null;
    }
}
