using LaceStep.Engine.Core;
using LaceStep.Engine.Storage;
using LaceStep.Game;

namespace LaceStep.Level;

/// <summary>
/// Chooses the chunks of a level from the next row of the difficulty table: easy chunks first,
/// then medium and hard chunks interleaved at random, then the remaining easy chunks if there is
/// room. The row index advances by one per generated level and is stored on the device.
/// </summary>
public sealed class ChunkSpawner : Component
{
    private static List<Template> _easyChunks = [];
    private static List<Template> _mediumChunks = [];
    private static List<Template> _hardChunks = [];
    private static List<ComplexityChance> _complexity = [];
    private static List<Chunk> _levelList = [];

    /// <summary>The chunks of the level being built; the same list object for every level.</summary>
    public static List<Chunk> LevelList => _levelList;

    /// <summary>Counts of easy, medium and hard chunks; a count still above zero gives one more chunk.</summary>
    public readonly record struct ChunkCounts(float Easy, float Medium, float Hard);

    protected override void Awake()
    {
        _easyChunks = ChunkStorage.GetEasyChunks;
        _mediumChunks = ChunkStorage.GetMediumChunks;
        _hardChunks = ChunkStorage.GetHardChunks;
        _complexity = ChunkStorage.Complexity;
    }

    /// <summary>Fills <see cref="LevelList"/> with new chunk instances for the next row and advances the row.</summary>
    public static List<Chunk> GenerateLevel()
    {
        _levelList.Clear();
        var counts = GetChunkCounts();
        float x = counts.Easy;
        float y = counts.Medium;
        float z = counts.Hard;

        for (int k = 1; x * 0.5f > k - 1; k++)
        {
            _levelList.Add(GetRandomChunk(_easyChunks));
        }

        int s = _levelList.Count;

        float medium = y;
        float hard = z;
        if (y + z > 0)
        {
            for (int i = 1; ; i++)
            {
                if (medium > 0 && hard > 0)
                {
                    if (Rng.Range(0, 2) == 1)
                    {
                        _levelList.Add(GetRandomChunk(_hardChunks));
                        hard -= 1;
                    }
                    else
                    {
                        _levelList.Add(GetRandomChunk(_mediumChunks));
                        medium -= 1;
                    }
                }
                else if (medium > 0)
                {
                    _levelList.Add(GetRandomChunk(_mediumChunks));
                    medium -= 1;
                }
                else if (hard > 0)
                {
                    _levelList.Add(GetRandomChunk(_hardChunks));
                    hard -= 1;
                }

                if (!(y + z > i))
                {
                    break;
                }
            }
        }

        if (_levelList.Count != LevelGenerator.ChunksInLevel)
        {
            for (int k = 1; x - s > k - 1; k++)
            {
                _levelList.Add(GetRandomChunk(_easyChunks));
            }
        }

        while (_levelList.Count > LevelGenerator.ChunksInLevel)
        {
            int last = _levelList.Count - 1;
            var trimmed = _levelList[last];
            _levelList.RemoveAt(last);
            ChunkPool.Return(trimmed);
        }

        PlayerData.CurrentIndexGenerator = PlayerData.CurrentIndexGenerator + 1;
        return _levelList;
    }

    /// <summary>Gives each chunk's food back, returns the chunks to the chunk pool and empties the list.</summary>
    public static void DestroyChunks(List<Chunk> chunks)
    {
        for (int i = 0; i < chunks.Count; i++)
        {
            var chunk = chunks[i];
            if (!chunk)
            {
                continue;
            }

            chunk.DestroyEat();
            ChunkPool.Return(chunk);
        }

        chunks.Clear();
    }

    internal static ChunkCounts GetChunkCounts()
    {
        // A stored row past the end (the table was shortened) or below zero (a damaged file) starts
        // the table again from its first row.
        int index = PlayerData.CurrentIndexGenerator;
        if (index > _complexity.Count - 1 || index < 0)
        {
            PlayerData.CurrentIndexGenerator = 0;
        }

        var row = _complexity[PlayerData.CurrentIndexGenerator];
        LevelGenerator.ChunksInLevel = row.LevelLength;
        float n = row.LevelLength;

        // Single precision, dividing first: 60 % of 7 is 4.2000003 here, as the table's designers saw it.
        var counts = new ChunkCounts(
            (float)row.Easy / 100f * n,
            (float)row.Middle / 100f * n,
            (float)row.Hard / 100f * n);
        CheckCountCorrect(ref counts);
        return counts;
    }

    private static void CheckCountCorrect(ref ChunkCounts counts)
    {
        while (counts.Easy + counts.Medium + counts.Hard > (float)LevelGenerator.ChunksInLevel)
        {
            counts = Rng.Range(0, 3) switch
            {
                0 => counts with { Easy = counts.Easy - 1 },
                1 => counts with { Medium = counts.Medium - 1 },
                _ => counts with { Hard = counts.Hard - 1 },
            };
        }
    }

    private static Chunk GetRandomChunk(List<Template> chunks)
    {
        int index = Rng.Range(0, chunks.Count);

        // Made at its slot, so its platforms never enter the physics world piled up at the origin.
        return ChunkPool.Take(chunks[index], GameController.LevelContainer, LevelGenerator.SlotPosition(_levelList.Count));
    }

    internal static void ResetStatics()
    {
        _easyChunks = [];
        _mediumChunks = [];
        _hardChunks = [];
        _complexity = [];
        _levelList = [];
        ChunkPool.ResetStatics();
    }
}
