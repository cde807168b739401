using LaceStep.Engine.Storage;

namespace LaceStep.Core;

/// <summary>
/// The loading pattern of the tuning records: one lazily loaded instance per class, read through
/// static properties. A missing file gives a fresh record with its defaults; a malformed one stops
/// with an error naming the file and the position.
/// </summary>
public abstract class ConfigAsset<T> where T : ConfigAsset<T>, IConfigAsset, new()
{
    private static T? _instance;

    public static T Instance
    {
        get
        {
            if (_instance is not null)
            {
                return _instance;
            }

            var loaded = Resources.Load<T>(T.ResourcePath);
            loaded?.Validate();
            _instance = loaded ?? new T();
            return _instance;
        }
    }

    /// <summary>True once the record has been loaded or made.</summary>
    public static bool IsLoaded => _instance is not null;

    /// <summary>Checks a loaded record; throws a <see cref="ResourceException"/> naming the file and the entry.</summary>
    protected virtual void Validate()
    {
    }

    protected static ResourceException Invalid(string entry, string problem) =>
        new($"Resources/{T.ResourcePath}.json: {entry}: {problem}");

    internal static void ResetInstance() => _instance = null;

    /// <summary>Uses the given record instead of loading one (tools and tests).</summary>
    internal static void Override(T record) => _instance = record;
}
