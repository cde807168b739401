using System.Text.Json.Serialization;
using LaceStep.Engine.Core;

namespace LaceStep.Core;

/// <summary>
/// The templates the pool hands out, by template name. A null entry is an empty slot and is skipped.
/// </summary>
public sealed class PoolObjectsStorage : ConfigAsset<PoolObjectsStorage>, IConfigAsset
{
    public static string ResourcePath => "ScriptableObjects/PoolObjectsStorage";

    [JsonInclude, JsonPropertyName("ObjectsInPool")]
    internal List<string?> _objectsInPool = [];

    /// <summary>The entries resolved to templates; a name without a template stops with an error.</summary>
    [JsonIgnore]
    public List<Template?> ObjectsInPool
    {
        get
        {
            var templates = Runtime.Require().Templates;
            var result = new List<Template?>(_objectsInPool.Count);
            for (int i = 0; i < _objectsInPool.Count; i++)
            {
                string? name = _objectsInPool[i];
                if (name is null)
                {
                    result.Add(null);
                    continue;
                }

                result.Add(templates.Find(name) ?? throw Invalid($"ObjectsInPool[{i}]", $"no template named '{name}'"));
            }

            return result;
        }
    }

    internal static Engine.Storage.ResourceException BadEntry(int index, string name, string problem) =>
        Invalid($"ObjectsInPool[{index}] '{name}'", problem);
}
