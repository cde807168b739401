using System.Numerics;
using LaceStep.Engine.Mathematics;
using LaceStep.Engine.Rendering;

namespace LaceStep.UI;

/// <summary>
/// The pictures of the pages, drawn by the game itself: each is a few signed-distance shapes
/// painted one over another, with edges a pixel wide so they stay smooth when scaled. Registered
/// by name in the runtime's asset library; the window builds one the first time it shows it.
/// </summary>
public static class UiSprites
{
    public const string BarGreen = "ui/bar-green";
    public const string BarRed = "ui/bar-red";
    public const string BarBack = "ui/bar-back";
    public const string Hand = "ui/hand";
    public const string Circle = "ui/circle";
    public const string Sneakers = "ui/sneakers";
    public const string Button = "ui/button";
    public const string RoundButton = "ui/round-button";
    public const string Marker = "ui/marker";
    public const string Panel = "ui/panel";

    /// <summary>Nine-slice border of the button picture in its pixels: its rounded ends, rim and shadow.</summary>
    public const int ButtonBorder = 47;

    /// <summary>Nine-slice border of the panel picture in its pixels: its rounded corners.</summary>
    public const int PanelBorder = 56;

    private static readonly Color s_outline = new(0.13f, 0.14f, 0.2f);

    /// <summary>Registers every picture with its builder.</summary>
    public static void RegisterAll(AssetLibrary assets)
    {
        assets.AddSprite(BarGreen, () => Bar(BarGreen, new Color(0.36f, 0.85f, 0.35f), new Color(0.16f, 0.6f, 0.2f)));
        assets.AddSprite(BarRed, () => Bar(BarRed, new Color(1f, 0.4f, 0.32f), new Color(0.78f, 0.13f, 0.13f)));
        assets.AddSprite(BarBack, () => Paint(BarBack, 256, 32, (p, s) => Over(
            Fill(RoundBox(p - s * 0.5f, s * 0.5f - new Vector2(1f), 15f), new Color(0f, 0f, 0f, 0.35f)),
            Fill(-Ring(RoundBox(p - s * 0.5f, s * 0.5f - new Vector2(1f), 15f), 2f), new Color(1f, 1f, 1f, 0.8f)))));
        assets.AddSprite(Hand, () => Paint(Hand, 128, 160, HandShape));
        assets.AddSprite(Circle, () => Paint(Circle, 128, 128, (p, s) =>
            Fill(-Ring(Vector2.Distance(p, s * 0.5f) - 50f, 6f), new Color(1f, 1f, 1f, 0.95f))));
        assets.AddSprite(Sneakers, () => Paint(Sneakers, 192, 128, SneakersShape));
        assets.AddSprite(Button, () => Paint(Button, 256, 96, (p, s) => ButtonShape(p, s, 40f), ButtonBorder));
        assets.AddSprite(RoundButton, () => Paint(RoundButton, 128, 128, (p, s) => ButtonShape(p, s, 60f)));
        assets.AddSprite(Marker, () => Paint(Marker, 96, 96, (p, s) =>
        {
            float d = Vector2.Distance(p, s * 0.5f) - 40f;
            return Over(Fill(d - 4f, s_outline), Fill(d, new Color(1f, 0.84f, 0.25f)));
        }));
        assets.AddSprite(Panel, () => Paint(Panel, 160, 160, (p, s) =>
            Fill(RoundBox(p - s * 0.5f, s * 0.5f - new Vector2(1f), 48f), Color.White), PanelBorder));
    }

    /// <summary>A shaded rounded bar: lighter on top, darker below, white rim.</summary>
    private static SpriteData Bar(string name, Color top, Color bottom) => Paint(name, 256, 32, (p, s) =>
    {
        float d = RoundBox(p - s * 0.5f, s * 0.5f - new Vector2(1f), 15f);
        var shade = Color.Lerp(top, bottom, p.Y / s.Y);
        return Over(Fill(d, shade), Fill(-Ring(RoundBox(p - new Vector2(s.X * 0.5f, 9f), new Vector2(s.X * 0.5f - 12f, 3f), 3f), 0f),
            new Color(1f, 1f, 1f, 0.35f)));
    });

    /// <summary>White with a dark rim and a soft shadow under it: text goes on top.</summary>
    private static Color ButtonShape(Vector2 p, Vector2 s, float radius)
    {
        var half = s * 0.5f - new Vector2(3f, 6f);
        float body = RoundBox(p - s * 0.5f + new Vector2(0f, 3f), half, Math.Min(radius, half.Y));
        float shadow = RoundBox(p - s * 0.5f - new Vector2(0f, 3f), half, Math.Min(radius, half.Y));
        return Over(Over(Fill(shadow, new Color(0f, 0f, 0f, 0.3f)), Fill(body, s_outline)), Fill(body + 4f, Color.White));
    }

    /// <summary>A hand pointing up with the index finger: palm, finger and thumb as rounded shapes.</summary>
    private static Color HandShape(Vector2 p, Vector2 s)
    {
        float palm = RoundBox(p - new Vector2(68f, 112f), new Vector2(34f, 30f), 16f);
        float finger = Capsule(p, new Vector2(54f, 26f), new Vector2(54f, 96f), 13f);
        float middle = Capsule(p, new Vector2(80f, 80f), new Vector2(80f, 100f), 12f);
        float ring = Capsule(p, new Vector2(100f, 86f), new Vector2(100f, 104f), 11f);
        float thumb = Capsule(p, new Vector2(30f, 118f), new Vector2(44f, 100f), 12f);
        float d = MathF.Min(MathF.Min(palm, finger), MathF.Min(MathF.Min(middle, ring), thumb));
        _ = s;
        return Over(Fill(d - 5f, s_outline), Fill(d, Color.White));
    }

    /// <summary>Two sneakers side by side: sole, upper and lace stripes.</summary>
    private static Color SneakersShape(Vector2 p, Vector2 s)
    {
        var a = Sneaker(p - new Vector2(8f, 8f), new Color(0.95f, 0.38f, 0.32f));
        var b = Sneaker(p - new Vector2(40f, 40f), new Color(0.3f, 0.6f, 0.98f));
        _ = s;
        return Over(a, b);
    }

    private static Color Sneaker(Vector2 p, Color colour)
    {
        float sole = RoundBox(p - new Vector2(74f, 72f), new Vector2(64f, 8f), 8f);
        float heel = RoundBox(p - new Vector2(40f, 46f), new Vector2(30f, 22f), 14f);
        float toe = Capsule(p, new Vector2(60f, 56f), new Vector2(122f, 58f), 12f);
        float upper = MathF.Min(heel, toe);
        float shape = MathF.Min(upper, sole);
        var c = Over(Fill(shape - 4f, s_outline), Fill(upper, colour));
        c = Over(c, Fill(sole, Color.White));
        for (int i = 0; i < 3; i++)
        {
            float x = 52f + i * 14f;
            c = Over(c, Fill(Capsule(p, new Vector2(x, 36f + i * 3f), new Vector2(x + 8f, 44f + i * 3f), 2.5f), Color.White));
        }

        return c;
    }

    internal static float RoundBox(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    internal static float Capsule(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / ba.LengthSquared(), 0f, 1f);
        return (pa - ba * h).Length() - radius;
    }

    /// <summary>A ring of the given width around the edge of a shape, as a distance (negative inside the ring).</summary>
    internal static float Ring(float d, float width) => -(MathF.Abs(d) - width * 0.5f);

    /// <summary>The colour with its coverage at a distance: a one-pixel soft edge.</summary>
    internal static Color Fill(float distance, Color c) => c.WithAlpha(c.A * Math.Clamp(0.5f - distance, 0f, 1f));

    internal static Color Over(Color below, Color above)
    {
        float a = above.A + below.A * (1f - above.A);
        if (a <= 0f)
        {
            return new Color(0f, 0f, 0f, 0f);
        }

        float r = ((above.R * above.A) + (below.R * below.A * (1f - above.A))) / a;
        float g = ((above.G * above.A) + (below.G * below.A * (1f - above.A))) / a;
        float b = ((above.B * above.A) + (below.B * below.A * (1f - above.A))) / a;
        return new Color(r, g, b, a);
    }

    /// <summary>Paints a picture pixel by pixel (sampled at pixel centres, top row first).</summary>
    internal static SpriteData Paint(string name, int width, int height, Func<Vector2, Vector2, Color> shade, int border = 0)
    {
        var size = new Vector2(width, height);
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                var c = shade(new Vector2(x + 0.5f, y + 0.5f), size);
                int i = ((y * width) + x) * 4;
                rgba[i] = ToByte(c.R);
                rgba[i + 1] = ToByte(c.G);
                rgba[i + 2] = ToByte(c.B);
                rgba[i + 3] = ToByte(c.A);
            }
        }

        return new SpriteData(name, width, height, rgba) { Border = border };
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
