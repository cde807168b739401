/*
 * Assembles the start-up screen in one pass through Build: background colours, a canvas with a
 * picture and two labels, and last a stretched cover. Element makes the placed objects that Build
 * and Label then give an Image or a Text. The cover's image is handed to the IntroController on
 * the canvas root.
 */
using System.Numerics;
using LaceStep.Engine.Core;
using LaceStep.Engine.Mathematics;
using LaceStep.Engine.UI;
using LaceStep.Game;
using LaceStep.UI;

namespace LaceStep.Content;

/// <summary>The start-up scene: the game's name and picture under a cover that fades out and in again.</summary>
public static class IntroScene
{
    public const string Name = "Intro";

    public static readonly Color CoverColor = new(0.07f, 0.08f, 0.16f);

    public static void Build(Scene scene)
    {
        UiSprites.RegisterAll(Runtime.Require().Assets);
        scene.RenderSettings.BackgroundTop = new Color(0.45f, 0.7f, 0.98f);
        scene.RenderSettings.BackgroundBottom = new Color(0.93f, 0.96f, 1f);

        var root = new GameObject("IntroCanvas");
        root.AddComponent<Canvas>().SortOrder = 0;

        var icon = Element("Sneakers", root, new Vector2(0f, 160f), new Vector2(540f, 360f));
        var picture = icon.AddComponent<Image>();
        picture.Sprite = UiSprites.Sneakers;
        picture.RaycastTarget = false;

        Label(root, "LACESTEP", new Vector2(0f, -140f), 150f, new Color(0.13f, 0.14f, 0.2f));
        Label(root, "HOLD, LET GO, LAND", new Vector2(0f, -280f), 52f, new Color(0.25f, 0.3f, 0.45f));

        // Created after the picture and labels, so it is the last child of the canvas. It
        // stretches to its parent instead of taking a fixed size as the other elements do.
        var cover = new GameObject("Fade", root.Transform);
        cover.AddComponent<RectTransform>().Stretch();
        var fade = cover.AddComponent<Image>();
        fade.Color = CoverColor;
        fade.RaycastTarget = false;

        root.AddComponent<IntroController>().m_FadeImg = fade;
    }

    private static GameObject Element(string name, GameObject parent, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent.Transform);
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return go;
    }

    private static void Label(GameObject parent, string value, Vector2 position, float size, Color color)
    {
        // The box is 1.3 times the font size high, so size 150 gets 195 and size 52 gets 67.6; the
        // width stays 1000 however long the text is.
        var text = Element("Text", parent, position, new Vector2(1000f, size * 1.3f)).AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.RaycastTarget = false;
    }
}
