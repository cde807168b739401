/*
 * Maps names to templates, matching case exactly; registering stores the builder without running
 * it.
 */
namespace LaceStep.Engine.Core;

/// <summary>The templates of a game by name.</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);

    public Template Register(string name, Func<GameObject> build)
    {
        var template = new Template(name, build);
        // A repeated name replaces the earlier template, while references already handed out keep
        // working.
        _templates[name] = template;
        return template;
    }

    public Template? Find(string name) => _templates.GetValueOrDefault(name);

    internal IEnumerable<string> Names => _templates.Keys;
}
