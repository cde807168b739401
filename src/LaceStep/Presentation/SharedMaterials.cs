using LaceStep.Engine.Mathematics;
using LaceStep.Engine.Rendering;

namespace LaceStep.Presentation;

/// <summary>
/// The game's shared materials by name. Every renderer that uses one of them changes colour when
/// it is recoloured, which is how a colour theme reaches every platform at once.
/// </summary>
public static class SharedMaterials
{
    public const string Platform = "Platform";
    public const string Background = "Background";
    public const string Apple = "Apple";
    public const string AppleLeaf = "AppleLeaf";
    public const string Shit = "Shit";
    public const string Finish = "Finish";

    /// <summary>White: the soft shadows carry their darkness and fade in their vertex colours.</summary>
    public const string Shadow = "Shadow";

    /// <summary>The background's colour at the bottom of the sky.</summary>
    public const string ColorBot = "_ColorBot";

    /// <summary>The background's colour at the top of the sky.</summary>
    public const string ColorTop = "_ColorTop";

    private static Dictionary<string, Material> _byName = CreateDefaults();

    public static Material? Find(string name) => _byName.GetValueOrDefault(name);

    public static Material Get(string name) =>
        _byName.TryGetValue(name, out var material) ? material : throw new KeyNotFoundException($"no shared material named '{name}'");

    public static IEnumerable<string> Names => _byName.Keys;

    internal static void ResetStatics() => _byName = CreateDefaults();

    private static Dictionary<string, Material> CreateDefaults()
    {
        var background = new Material(Background, Color.White);
        background.SetColor(ColorBot, new Color(0.9f, 0.95f, 1f));
        background.SetColor(ColorTop, new Color(0.55f, 0.75f, 0.95f));
        var all = new[]
        {
            new Material(Platform, new Color(0.95f, 0.55f, 0.35f)),
            background,
            new Material(Apple, new Color(0.86f, 0.12f, 0.14f)),
            new Material(AppleLeaf, new Color(0.3f, 0.72f, 0.25f)),
            new Material(Shit, new Color(0.42f, 0.26f, 0.14f)),
            new Material(Finish, new Color(0.97f, 0.97f, 0.97f)),
            new Material(Shadow, Color.White),
        };
        return all.ToDictionary(m => m.Name, StringComparer.Ordinal);
    }
}
