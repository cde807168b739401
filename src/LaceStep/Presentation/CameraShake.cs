using System.Numerics;
using LaceStep.Core;
using LaceStep.Engine.Core;
using LaceStep.Engine.Rendering;

namespace LaceStep.Presentation;

/// <summary>
/// A short shake of the drawn view when something goes wrong (bad food, a fall). Events add
/// "trauma" (0 to 1), which fades at <see cref="DecayPerSecond"/>; the shake's size is the trauma
/// squared, and its offsets and roll follow smooth waves, not a new random number every frame.
/// The shake is only drawn: it goes into the camera's draw offset, never into its transform, so the
/// follow, the visibility of chunks and every game rule see the camera where its motion put it.
/// </summary>
public static class CameraShake
{
    /// <summary>Trauma of eaten bad food.</summary>
    public const float BadFoodTrauma = 0.45f;

    /// <summary>Trauma of a fall onto the death trigger.</summary>
    public const float FallTrauma = 0.7f;

    public const float DecayPerSecond = 1.4f;

    /// <summary>Largest offset (world units) and roll (degrees), at a trauma of 1.</summary>
    public const float MaxOffset = 0.45f;

    public const float MaxRollDegrees = 2.5f;

    private static bool s_enabled = true;

    /// <summary>
    /// Whether the view shakes: not with the player's reduced-motion setting on, nor while this
    /// switch is off; off stops every shake (and clears a running one).
    /// </summary>
    public static bool Enabled
    {
        get => s_enabled && !GameSettings.ReducedMotion;
        set => s_enabled = value;
    }

    /// <summary>The current trauma, 0 to 1.</summary>
    public static float Trauma { get; private set; }

    private static float s_time;

    /// <summary>Adds trauma, up to 1; nothing while shakes are turned off.</summary>
    public static void Add(float trauma)
    {
        if (!Enabled)
        {
            return;
        }

        Trauma = Math.Clamp(Trauma + trauma, 0f, 1f);
    }

    /// <summary>Advances the shake by a frame and writes its offset and roll into the camera.</summary>
    public static void Apply(Camera camera, float deltaTime)
    {
        if (!Enabled)
        {
            Trauma = 0f;
        }

        if (Trauma <= 0f)
        {
            camera.DrawOffset = Vector3.Zero;
            camera.DrawRoll = 0f;
            return;
        }

        s_time += deltaTime;
        float amount = Trauma * Trauma;
        float t = s_time * 18f;

        // Sums of two waves of unrelated frequencies per axis: smooth, and never quite repeating.
        float x = MathF.Sin(t * 1.00f) * 0.6f + MathF.Sin(t * 2.31f + 1.3f) * 0.4f;
        float y = MathF.Sin(t * 1.17f + 2.1f) * 0.6f + MathF.Sin(t * 2.73f + 0.4f) * 0.4f;
        float r = MathF.Sin(t * 0.91f + 4.2f) * 0.6f + MathF.Sin(t * 2.05f + 2.9f) * 0.4f;
        camera.DrawOffset = new Vector3(x, y, 0f) * (MaxOffset * amount);
        camera.DrawRoll = r * MaxRollDegrees * amount;
        Trauma = Math.Max(0f, Trauma - DecayPerSecond * deltaTime);
    }

    internal static void ResetStatics()
    {
        Enabled = true;
        Trauma = 0f;
        s_time = 0f;
    }
}
