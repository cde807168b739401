/*
 * Keeps integers and floats in two dictionaries that share one set of keys: each setter removes
 * the key from the other dictionary, so a key has one type at a time.
 */
namespace LaceStep.Engine.Storage;

/// <summary>Store that lives in memory only; counts saves so tests can see them.</summary>
public class MemoryKeyValueStore : IKeyValueStore
{
    private protected Dictionary<string, int> Ints { get; } = new(StringComparer.Ordinal);

    private protected Dictionary<string, float> Floats { get; } = new(StringComparer.Ordinal);

    internal int SaveCount { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => Ints.TryGetValue(key, out int v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        // After SetFloat("a", 2f) and then SetInt("a", 1), GetFloat("a") gives its default, not 2;
        // without this removal the old float would still be found.
        Floats.Remove(key);
        Ints[key] = value;
    }

    public float GetFloat(string key, float defaultValue = 0f) => Floats.TryGetValue(key, out float v) ? v : defaultValue;

    public void SetFloat(string key, float value)
    {
        Ints.Remove(key);
        Floats[key] = value;
    }

    public bool HasKey(string key) => Ints.ContainsKey(key) || Floats.ContainsKey(key);

    public void DeleteKey(string key)
    {
        Ints.Remove(key);
        Floats.Remove(key);
    }

    public virtual bool Save()
    {
        SaveCount++;
        return true;
    }
}
