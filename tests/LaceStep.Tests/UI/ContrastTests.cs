using LaceStep.Engine.Core;
using LaceStep.Engine.Mathematics;
using LaceStep.Engine.UI;
using LaceStep.Tests.Play;
using LaceStep.UI;

namespace LaceStep.Tests.UI;

public class ContrastTests
{
    /// <summary>
    /// Every text of every page, panel and toast against what it is drawn on, composed over the
    /// worst sky there could be behind it (white under light text, black under dark text), so it
    /// holds on any theme, in boost mode and with whatever the world shows: at least 3 to 1.
    /// The picture test measures the HUD on the real themes.
    /// </summary>
    [Fact]
    public void Every_text_keeps_three_to_one_against_its_backing_over_any_sky()
    {
        var w = GameWorld.Start().Begin();
        Controls.ToggleSound();
        w.Host.Frame();
        var texts = new List<Text>();
        PageManager.Instance!.GameObject.GetComponentsInChildren(texts, includeInactive: true);
        var checkedTexts = new List<string>();
        // The titles' soft shadows are no text of their own.
        foreach (var text in texts.Where(t => t.Color.A >= 0.5f))
        {
            var behind = Behind(text.GameObject) ?? throw new InvalidOperationException($"{Path(text.GameObject)} is drawn on nothing");
            double worst = Math.Min(Contrast(text.Color, Over(behind, Color.White)), Contrast(text.Color, Over(behind, new Color(0f, 0f, 0f))));
            Assert.True(worst >= 3.0, $"'{text.Value}' ({Path(text.GameObject)}): {worst:0.00} to 1");
            checkedTexts.Add(text.Value);
        }

        Assert.Contains("BOOST", checkedTexts);
        Assert.Contains("HOLD TO JUMP, LET GO TO LAND", checkedTexts);
        Assert.Contains("PAUSED", checkedTexts);
        Assert.Contains("SETTINGS", checkedTexts);
        Assert.Contains(Controls.SoundOff, checkedTexts);
    }

    /// <summary>The picture a text sits on: its parent's, a backing beside it, else its page's backdrop.</summary>
    private static Color? Behind(GameObject text)
    {
        for (var t = text.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Image>() is { Color.A: > 0f } own)
            {
                return own.Color;
            }

            for (int i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i).GameObject;
                if (child.Name is "Backing" or "Back" or "Ribbon" && child.GetComponent<Image>() is { } image)
                {
                    return image.Color;
                }
            }
        }

        return null;
    }

    private static string Path(GameObject go) => go.Transform.Parent is { } p ? $"{Path(p.GameObject)}/{go.Name}" : go.Name;

    private static Color Over(Color above, Color below) => new(
        (above.R * above.A) + (below.R * (1f - above.A)),
        (above.G * above.A) + (below.G * (1f - above.A)),
        (above.B * above.A) + (below.B * (1f - above.A)));

    private static double Contrast(Color a, Color b)
    {
        double la = Luminance(a);
        double lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Color c)
    {
        static double Lin(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return (0.2126 * Lin(c.R)) + (0.7152 * Lin(c.G)) + (0.0722 * Lin(c.B));
    }
}
