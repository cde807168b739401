using LaceStep.Engine.Storage;

namespace LaceStep.Core;

/// <summary>
/// The picture's quality settings, kept in the store. Edge smoothing (multisampling) is taken when
/// the window opens: a change shows at the next start.
/// </summary>
public static class GraphicsSettings
{
    /// <summary>The stored int: samples of edge smoothing, 0 (off) or 4.</summary>
    public const string MsaaKey = "msaa";

    /// <summary>
    /// Off by default: on software GL four samples cost about twice the rest of a large frame
    /// (a 1080 x 1920 frame's median went from 3.0 to 9.0 ms with them).
    /// </summary>
    public const int DefaultMsaa = 0;

    /// <summary>The sample counts the window can be opened with, for a settings page to offer.</summary>
    public static IReadOnlyList<int> MsaaChoices { get; } = [0, 4];

    /// <summary>The stored sample count; an unknown value is reported through <paramref name="problem"/> and the default used.</summary>
    public static int Msaa(IKeyValueStore store, out string? problem)
    {
        problem = null;
        int samples = store.GetInt(MsaaKey, DefaultMsaa);
        if (MsaaChoices.Contains(samples))
        {
            return samples;
        }

        problem = $"the stored \"{MsaaKey}\" is {samples}, not one of {string.Join(", ", MsaaChoices)}; edge smoothing stays at {DefaultMsaa}";
        return DefaultMsaa;
    }
}
