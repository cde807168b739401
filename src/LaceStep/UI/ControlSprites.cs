using System.Numerics;
using LaceStep.Engine.Mathematics;
using LaceStep.Engine.Rendering;
using static LaceStep.UI.UiSprites;

namespace LaceStep.UI;

/// <summary>
/// The pictures of the on-screen controls, painted as the other pages' pictures are: the pause and
/// sound icons (white, tinted when drawn), a plain rounded backing for texts and toasts and the
/// focus ring. The backing and the ring are nine-slice pictures, so their corners keep their
/// shape at any size.
/// </summary>
public static class ControlSprites
{
    public const string Pause = "ui/icon-pause";
    public const string SoundOn = "ui/icon-sound-on";
    public const string SoundOff = "ui/icon-sound-off";
    public const string Pill = "ui/pill";
    public const string FocusRing = "ui/focus-ring";

    /// <summary>Nine-slice border of the backing and the ring, in their pixels.</summary>
    public const int Border = 40;

    public static void RegisterAll(AssetLibrary assets)
    {
        assets.AddSprite(Pause, () => Paint(Pause, 128, 128, (p, _) =>
            Fill(MathF.Min(RoundBox(p - new Vector2(48f, 64f), new Vector2(11f, 34f), 5f),
                RoundBox(p - new Vector2(80f, 64f), new Vector2(11f, 34f), 5f)), Color.White)));
        assets.AddSprite(SoundOn, () => Paint(SoundOn, 128, 128, (p, _) =>
        {
            float d = Speaker(p);
            for (int i = 0; i < 2; i++)
            {
                d = MathF.Min(d, Wave(p, 20f + (i * 16f)));
            }

            return Fill(d, Color.White);
        }));
        assets.AddSprite(SoundOff, () => Paint(SoundOff, 128, 128, (p, _) =>
            Fill(MathF.Min(Speaker(p), MathF.Min(
                Capsule(p, new Vector2(82f, 48f), new Vector2(108f, 80f), 6f),
                Capsule(p, new Vector2(82f, 80f), new Vector2(108f, 48f), 6f))), Color.White)));
        assets.AddSprite(Pill, () => Paint(Pill, 96, 96, (p, s) =>
            Fill(RoundBox(p - s * 0.5f, s * 0.5f - new Vector2(1f), 38f), Color.White), Border));
        assets.AddSprite(FocusRing, () => Paint(FocusRing, 96, 96, (p, s) =>
            Fill(-Ring(RoundBox(p - s * 0.5f, s * 0.5f - new Vector2(6f), 34f), 9f), Color.White), Border));
    }

    /// <summary>A loudspeaker facing right: a box and its cone, as a distance.</summary>
    private static float Speaker(Vector2 p)
    {
        float box = RoundBox(p - new Vector2(30f, 64f), new Vector2(10f, 14f), 3f);
        // The cone widens from 14 to 34 pixels either side of the middle between x 40 and 64.
        float t = Math.Clamp((p.X - 40f) / 24f, 0f, 1f);
        float cone = MathF.Max(MathF.Max(40f - p.X, p.X - 64f), (MathF.Abs(p.Y - 64f) - (14f + (20f * t))) * 0.77f);
        return MathF.Min(box, cone);
    }

    /// <summary>An arc of a sound wave of the given radius right of the cone, 6 pixels thick.</summary>
    private static float Wave(Vector2 p, float radius)
    {
        var c = new Vector2(60f, 64f);
        float ring = MathF.Abs(Vector2.Distance(p, c) - radius) - 3f;
        float wedge = (MathF.Abs(p.Y - c.Y) - ((p.X - c.X) * 0.9f)) * 0.74f;
        return MathF.Max(ring, wedge);
    }
}
