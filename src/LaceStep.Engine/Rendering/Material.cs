using LaceStep.Engine.Mathematics;

namespace LaceStep.Engine.Rendering;

/// <summary>
/// Named colour properties shared by every renderer that uses the material. "_Color" is the main
/// colour that the desktop draws with.
/// </summary>
public sealed class Material
{
    internal const string MainColor = "_Color";

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    public Material(string name, Color color)
    {
        Name = name;
        _colors[MainColor] = color;
    }

    internal Material(Material source)
    {
        Name = source.Name + " (Instance)";
        foreach (var (k, v) in source._colors)
        {
            _colors[k] = v;
        }
    }

    public string Name { get; set; }

    /// <summary>Bumped on every change, so a drawer can cache what it derives from the colours.</summary>
    internal int Version { get; private set; }

    public Color Color
    {
        get => GetColor(MainColor);
        set => SetColor(MainColor, value);
    }

    public Color GetColor(string property) => _colors.TryGetValue(property, out var c) ? c : Color.White;

    public bool HasColor(string property) => _colors.ContainsKey(property);

    public void SetColor(string property, Color color)
    {
        _colors[property] = color;
        Version++;
    }
}
