using LaceStep.Engine.Storage;

namespace LaceStep.Core;

/// <summary>
/// The picture's quality settings, kept in the store. Edge smoothing (multisampling) is drawn by
/// the game into a multisampled frame of its own, so a change shows from the next frame.
/// </summary>
public static class GraphicsSettings
{
    /// <summary>The stored int: samples of edge smoothing, 0 (off), 2 or 4.</summary>
    public const string MsaaKey = "msaa";

    /// <summary>
    /// Off by default: on software GL the samples cost about as much as the rest of a large frame,
    /// which then no longer fits in the time of one frame at 120 Hz.
    /// </summary>
    public const int DefaultMsaa = 0;

    /// <summary>The sample counts the settings page offers, in the order its row steps through them.</summary>
    public static IReadOnlyList<int> MsaaChoices { get; } = [0, 2, 4];

    /// <summary>The choice after <paramref name="samples"/>, back to off after the last.</summary>
    public static int NextMsaa(int samples)
    {
        int at = -1;
        for (int i = 0; i < MsaaChoices.Count; i++)
        {
            if (MsaaChoices[i] == samples)
            {
                at = i;
            }
        }

        return MsaaChoices[(at + 1) % MsaaChoices.Count];
    }

    /// <summary>How the settings page names a choice: OFF, 2X, 4X (the same strings each frame, no new ones).</summary>
    public static string MsaaName(int samples) => samples switch
    {
        0 => "OFF",
        2 => "2X",
        4 => "4X",
        _ => $"{samples}X",
    };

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
