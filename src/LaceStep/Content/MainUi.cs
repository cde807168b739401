using System.Numerics;
using LaceStep.Engine.Core;
using LaceStep.Engine.Mathematics;
using LaceStep.Engine.UI;
using LaceStep.UI;

namespace LaceStep.Content;

/// <summary>
/// The pages of the main scene, each on its own canvas: the in-game page with its hint, the
/// level-complete page and the level-failed page with their titles and buttons. Plain rectangles
/// and texts for now.
/// </summary>
public static class MainUi
{
    public static PageManager Build()
    {
        var root = new GameObject("UI");
        var manager = root.AddComponent<PageManager>();
        var texts = root.AddComponent<UITextController>();

        // In-game page: the hint near the bottom.
        var gameObject = Page("GamePage", root, 10);
        var game = gameObject.AddComponent<GamePage>();
        var hint = Element("Hint", gameObject, new Vector2(0.5f, 0f), new Vector2(0f, 330f), new Vector2(960f, 150f));
        hint.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.35f);
        Label(hint, "HOLD TO STEP, LET GO TO LAND", 46f);
        game._tapAndReleaseAnimator = hint;

        // Level complete.
        var finishObject = Page("FinishPage", root, 20);
        var finish = finishObject.AddComponent<FinishPage>();
        finish._back = Background(finishObject, new Color(0.16f, 0.55f, 0.35f, 0.72f));
        var victory = Element("VictoryText", finishObject, new Vector2(0.5f, 0.5f), new Vector2(0f, 420f), new Vector2(900f, 220f));
        Label(victory, "LEVEL COMPLETE!", 110f);
        finish._victoryText = victory.Transform;
        finish._nextLevelButton = ButtonObject("NextLevelButton", finishObject, "NEXT LEVEL", new Color(0.98f, 0.75f, 0.2f));
        texts._victory = victory;

        // Level failed.
        var looseObject = Page("LoosePage", root, 20);
        var loose = looseObject.AddComponent<LoosePage>();
        loose._back = Background(looseObject, new Color(0.55f, 0.16f, 0.2f, 0.72f));
        var defeat = Element("DefeatText", looseObject, new Vector2(0.5f, 0.5f), new Vector2(0f, 420f), new Vector2(900f, 220f));
        Label(defeat, "YOU FELL!", 120f);
        loose._defeatText = defeat.Transform;
        loose._restartButton = ButtonObject("RestartButton", looseObject, "TRY AGAIN", new Color(0.98f, 0.75f, 0.2f));
        texts._defeat = defeat;

        manager._pagesStorage = [game, finish, loose];
        return manager;
    }

    private static GameObject Page(string name, GameObject root, int sortOrder)
    {
        var page = new GameObject(name, root.Transform);
        page.AddComponent<Canvas>().SortOrder = sortOrder;
        return page;
    }

    private static GameObject Element(string name, GameObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent.Transform);
        var rt = go.AddComponent<RectTransform>();
        rt.SetAnchors(anchor, anchor, new Vector2(0.5f));
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return go;
    }

    private static Image Background(GameObject page, Color color)
    {
        var go = new GameObject("Back", page.Transform);
        go.AddComponent<RectTransform>().Stretch();
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    private static void Label(GameObject parent, string value, float size)
    {
        var go = new GameObject("Text", parent.Transform);
        go.AddComponent<RectTransform>().Stretch();
        var text = go.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = Color.White;
        text.RaycastTarget = false;
    }

    private static Button ButtonObject(string name, GameObject page, string label, Color color)
    {
        var go = Element(name, page, new Vector2(0.5f, 0.5f), new Vector2(0f, -380f), new Vector2(620f, 190f));
        go.AddComponent<Image>().Color = color;
        var button = go.AddComponent<Button>();
        Label(go, label, 80f);
        return button;
    }
}
