using System.Reflection;

namespace LaceStep.Core;

/// <summary>The game's version, as the build stamped it (set once, in Directory.Build.props).</summary>
public static class GameVersion
{
    public static string Text { get; } = Read();

    private static string Read()
    {
        string? text = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(text))
        {
            return "0.0.0";
        }

        // A build that adds the source revision writes it after a '+'; players see the version alone.
        int plus = text.IndexOf('+', StringComparison.Ordinal);
        return plus > 0 ? text[..plus] : text;
    }
}
