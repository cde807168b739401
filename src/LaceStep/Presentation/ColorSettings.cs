/*
 * Supplies ColorChanger with its themes and materials through static getters that read the loaded
 * Instance. Materials are stored as names and looked up in SharedMaterials on each access, while
 * Validate rejects names that cannot be found there.
 */
using System.Text.Json.Serialization;
using LaceStep.Core;
using LaceStep.Engine.Rendering;

namespace LaceStep.Presentation;

/// <summary>The colour themes and the two shared materials they recolour, named in the file.</summary>
public sealed class ColorSettings : ConfigAsset<ColorSettings>, IConfigAsset
{
    public static string ResourcePath => "ScriptableObjects/ColorSettings";

    /// <summary>
    /// JsonInclude is needed because the serializer skips non-public fields by default; the
    /// explicit property name keeps the file's key independent of the field's name.
    /// </summary>
    [JsonInclude, JsonPropertyName("ColorDatas")]
    internal List<ColorData> ColorDatas = [];

    [JsonInclude, JsonPropertyName("PlatformMaterial")]
    internal string PlatformMaterial = SharedMaterials.Platform;

    [JsonInclude, JsonPropertyName("BackgroundMaterial")]
    internal string BackgroundMaterial = SharedMaterials.Background;

    public static List<ColorData> GetColorDatas => Instance.ColorDatas;

    public static Material GetPlatformMaterial => SharedMaterials.Get(Instance.PlatformMaterial);

    public static Material GetBackgroundMaterial => SharedMaterials.Get(Instance.BackgroundMaterial);

    protected override void Validate()
    {
        if (ColorDatas.Count == 0)
        {
            throw Invalid("ColorDatas", "the theme list is empty; at least one theme is needed");
        }

        // A null entry in the file's list would otherwise fail only when ColorChanger happened to
        // draw it.
        for (int i = 0; i < ColorDatas.Count; i++)
        {
            if (ColorDatas[i] is null)
            {
                throw Invalid($"ColorDatas[{i}]", "is empty");
            }
        }

        CheckMaterial("PlatformMaterial", PlatformMaterial);
        CheckMaterial("BackgroundMaterial", BackgroundMaterial);
    }

    private static void CheckMaterial(string field, string name)
    {
        // Uses Find, whose null result marks an unknown name, so the error can list the known
        // ones.
        if (string.IsNullOrEmpty(name) || SharedMaterials.Find(name) is null)
        {
            throw Invalid(field, $"no shared material named '{name}' (known: {string.Join(", ", SharedMaterials.Names)})");
        }
    }
}
