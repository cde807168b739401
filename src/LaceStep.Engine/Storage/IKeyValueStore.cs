namespace LaceStep.Engine.Storage;

/// <summary>Integers and floats by string key, with defaults for absent keys and an explicit save.</summary>
public interface IKeyValueStore
{
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    float GetFloat(string key, float defaultValue = 0f);

    void SetFloat(string key, float value);

    bool HasKey(string key);

    void DeleteKey(string key);

    /// <summary>Persists the contents now; returns false when that failed (the failure is logged).</summary>
    bool Save();
}
