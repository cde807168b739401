using LaceStep.Engine.Core;
using LaceStep.Engine.Storage;
using LaceStep.Game;

namespace LaceStep.Level;

/// <summary>
/// Chooses the chunks of a level from the next row of the difficulty table: easy chunks first,
/// then medium and hard chunks interleaved at random, then the remaining easy chunks if there is
/// room. The row index advances by one per generated level and is stored on the device.
/// </summary>
public sealed class ChankSpawner : Component
{
    private static List<Template> _easyChunks = [];
    private static List<Template> _mediumChanks = [];
    private static List<Template> _hardChanks = [];
    private static List<ComplexityChance> _complexity = [];
    private static List<Chank> _levelList = [];

    /// <summary>The chunks of the level being built; the same list object for every level.</summary>
    public static List<Chank> LevelList => _levelList;

    /// <summary>Counts of easy (x), medium (y) and hard (z) chunks; a count still above zero gives one more chunk.</summary>
    public readonly record struct Test(float x, float y, float z);

    protected override void Awake()
    {
        _easyChunks = ChunkStorage.GetEasyChanks;
        _mediumChanks = ChunkStorage.GetMediumChanks;
        _hardChanks = ChunkStorage.GetHardChanks;
        _complexity = ChunkStorage.Complexity;
    }

    /// <summary>Fills <see cref="LevelList"/> with new chunk instances for the next row and advances the row.</summary>
    public static List<Chank> GenerateLevel()
    {
        _levelList.Clear();
        var counts = GetCountChanks();
        float x = counts.x;
        float y = counts.y;
        float z = counts.z;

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
                        _levelList.Add(GetRandomChunk(_hardChanks));
                        hard -= 1;
                    }
                    else
                    {
                        _levelList.Add(GetRandomChunk(_mediumChanks));
                        medium -= 1;
                    }
                }
                else if (medium > 0)
                {
                    _levelList.Add(GetRandomChunk(_mediumChanks));
                    medium -= 1;
                }
                else if (hard > 0)
                {
                    _levelList.Add(GetRandomChunk(_hardChanks));
                    hard -= 1;
                }

                if (!(y + z > i))
                {
                    break;
                }
            }
        }

        if (_levelList.Count != LevelGenerator.CountChanksInLevel)
        {
            for (int k = 1; x - s > k - 1; k++)
            {
                _levelList.Add(GetRandomChunk(_easyChunks));
            }
        }

        while (_levelList.Count > LevelGenerator.CountChanksInLevel)
        {
            int last = _levelList.Count - 1;
            var trimmed = _levelList[last];
            _levelList.RemoveAt(last);
            GameObject.Destroy(trimmed.GameObject);
        }

        PlayerData.CurrentIndexGenerator = PlayerData.CurrentIndexGenerator + 1;
        return _levelList;
    }

    /// <summary>Gives each chunk's food back, destroys the chunks and empties the list.</summary>
    public static void DestoyChanks(List<Chank> chunks)
    {
        for (int i = 0; i < chunks.Count; i++)
        {
            var chunk = chunks[i];
            if (!chunk)
            {
                continue;
            }

            chunk.DestroyEat();
            GameObject.Destroy(chunk.GameObject);
        }

        chunks.Clear();
    }

    internal static Test GetCountChanks()
    {
        // A stored row past the end (the table was shortened) or below zero (a damaged file) starts
        // the table again from its first row.
        int index = PlayerData.CurrentIndexGenerator;
        if (index > _complexity.Count - 1 || index < 0)
        {
            PlayerData.CurrentIndexGenerator = 0;
        }

        var row = _complexity[PlayerData.CurrentIndexGenerator];
        LevelGenerator.CountChanksInLevel = row.LevelLenght;
        float n = row.LevelLenght;

        // Single precision, dividing first: 60 % of 7 is 4.2000003 here, as the table's designers saw it.
        var counts = new Test(
            (float)row.Easy / 100f * n,
            (float)row.Middle / 100f * n,
            (float)row.Hard / 100f * n);
        CheckCountCorrect(ref counts);
        return counts;
    }

    private static void CheckCountCorrect(ref Test countChanks)
    {
        while (countChanks.x + countChanks.y + countChanks.z > (float)LevelGenerator.CountChanksInLevel)
        {
            countChanks = Rng.Range(0, 3) switch
            {
                0 => countChanks with { x = countChanks.x - 1 },
                1 => countChanks with { y = countChanks.y - 1 },
                _ => countChanks with { z = countChanks.z - 1 },
            };
        }
    }

    private static Chank GetRandomChunk(List<Template> chunks)
    {
        int index = Rng.Range(0, chunks.Count);
        var copy = chunks[index].Instantiate(GameController.LevelContainer);
        return copy.GetComponent<Chank>()
            ?? throw new InvalidOperationException($"template '{chunks[index].Name}' has no chunk component");
    }

    internal static void ResetStatics()
    {
        _easyChunks = [];
        _mediumChanks = [];
        _hardChanks = [];
        _complexity = [];
        _levelList = [];
    }
}
