/*
 * Registers the builder of a short puff of dust, a single burst of particles whose system is
 * handed to the LandingDust component on the same object.
 */
using LaceStep.Engine.Core;
using LaceStep.Engine.Mathematics;
using LaceStep.Engine.Rendering;
using LaceStep.Presentation;

namespace LaceStep.Content;

/// <summary>Templates of the effects that answer the player's actions but belong to no piece of the track.</summary>
public static class EffectTemplates
{
    public const string LandingDust = "LandingDust";

    public static void Register(TemplateRegistry registry) => registry.Register(LandingDust, BuildLandingDust);

    private static GameObject BuildLandingDust()
    {
        var root = new GameObject("LandingDust");
        var ps = root.AddComponent<ParticleSystem>();
        // Decorative particles use the effects' own random source, so changing the burst does not
        // alter the levels.
        ps.Decorative = true;
        ps.Burst = 10;
        ps.Lifetime = 0.42f;
        ps.Speed = 1.5f;
        ps.Size = 0.15f;
        ps.Gravity = 2f;
        ps.Spread = 0.18f;
        ps.StartColor = new Color(0.97f, 0.95f, 0.9f, 0.85f);
        ps.EndColor = new Color(0.9f, 0.88f, 0.84f, 0f);
        var dust = root.AddComponent<LandingDust>();
        dust._particleSystem = ps;
        // Longer than the 0.42 particle lifetime, which leaves the burst time to fade out.
        dust._duration = 0.6f;
        return root;
    }
}
