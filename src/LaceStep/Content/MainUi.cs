using System.Numerics;
using LaceStep.Engine.Core;
using LaceStep.Engine.Mathematics;
using LaceStep.Engine.UI;
using LaceStep.UI;

namespace LaceStep.Content;

/// <summary>
/// The pages of the main scene, each on its own canvas: the in-game page with the level number,
/// the level progress line, the booster bar, the reset button and the press-and-release hint; the
/// level-complete and level-failed pages with their swinging titles and buttons; the on-screen
/// controls (<see cref="ControlsUi"/>) on top. Laid out in the 1080 x 1920 reference space; what sits at an edge is anchored
/// to it inside the safe area.
/// </summary>
public static class MainUi
{
    private static readonly Color s_ink = new(0.13f, 0.14f, 0.2f);
    private static readonly Color s_yellow = new(1f, 0.8f, 0.24f);

    public static PageManager Build()
    {
        UiSprites.RegisterAll(Runtime.Require().Assets);
        var root = new GameObject("UI");
        var manager = root.AddComponent<PageManager>();
        var texts = root.AddComponent<UITextController>();

        var game = BuildGamePage(root);
        var finish = BuildFinishPage(root, texts);
        var lose = BuildLosePage(root, texts);
        lose._progress = game.GetComponentInChildren<LevelProgressUI>();
        var controls = ControlsUi.Build(root, finish, lose);
        ControlsUi.BuildHud(game.GameObject.Transform.GetChild(0).GameObject, controls);
        BuildFadeIn(root);

        manager._pagesStorage = [game, finish, lose];
        return manager;
    }

    private static GamePage BuildGamePage(GameObject root)
    {
        var pageObject = Page("GamePage", root, 10);
        var page = pageObject.AddComponent<GamePage>();

        // Under everything of the page: the light wash that brightens the world during a boost.
        var wash = new GameObject("BoostWash", pageObject.Transform);
        wash.AddComponent<RectTransform>().Stretch();
        var washImage = wash.AddComponent<Image>();
        washImage.Color = new Color(1f, 0.97f, 0.86f, 0f);
        washImage.RaycastTarget = false;

        var safe = new GameObject("SafeArea", pageObject.Transform);
        safe.AddComponent<RectTransform>().Stretch();
        safe.AddComponent<SafeArea>();

        // The level number at the top.
        var level = Element("LevelText", safe, new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(800f, 120f));
        ControlsUi.AddBacking(level, new Vector2(560f, 128f));
        var levelShadow = Label(level, "LEVEL 1", 92f, new Color(0f, 0f, 0f, 0.25f));
        levelShadow.Transform.LocalPosition = new Vector3(5f, -6f, 0f);
        var levelText = Label(level, "LEVEL 1", 92f, Color.White);
        var indicator = level.AddComponent<LevelIndicator>();
        indicator._text = levelText;
        level.AddComponent<LevelIndicator>()._text = levelShadow;

        // The progress line: a track from the start dot to the finish flag, and the travelling marker.
        var line = Element("ProgressLine", safe, new Vector2(0.5f, 1f), new Vector2(0f, -235f), new Vector2(720f, 64f));
        var track = Element("Track", line, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720f, 22f));
        Picture(track, UiSprites.BarBack, new Color(1f, 1f, 1f, 0.9f));
        var start = Element("StartDot", line, new Vector2(0.5f, 0.5f), new Vector2(-360f, 0f), new Vector2(34f, 34f));
        Picture(start, UiSprites.Marker, Color.White);
        var end = Element("EndPosition", line, new Vector2(0.5f, 0.5f), new Vector2(360f, 0f), new Vector2(48f, 48f));
        Picture(end, UiSprites.Marker, new Color(0.36f, 0.85f, 0.35f));
        var smile = Element("Marker", line, new Vector2(0.5f, 0.5f), new Vector2(-360f, 0f), new Vector2(64f, 64f));
        Picture(smile, UiSprites.Marker, Color.White);
        var progress = line.AddComponent<LevelProgressUI>();
        progress._endPosition = end.Transform;
        progress._smile = smile.Transform;

        // The booster bar under it.
        var booster = Element("Booster", safe, new Vector2(0.5f, 1f), new Vector2(0f, -330f), new Vector2(560f, 60f));
        Picture(booster, UiSprites.BarBack, Color.White);
        var fillObject = new GameObject("Fill", booster.Transform);
        fillObject.AddComponent<RectTransform>().Stretch(8f, 8f, 8f, 8f);
        // The sprites carry the bar's colours: the fill's tint stays white, or it would dye the boost's red.
        var fill = Picture(fillObject, UiSprites.BarGreen, Color.White);
        fill.FillAmount = ProgressBar.MinFill;
        var bar = booster.AddComponent<ProgressBar>();
        bar._image = fill;
        bar._greenSprite = UiSprites.BarGreen;
        bar._redSprite = UiSprites.BarRed;
        bar._pulse = booster.Transform;
        var boostLabel = Element("Label", booster, new Vector2(0f, 0.5f), new Vector2(-90f, 0f), new Vector2(160f, 60f));
        ControlsUi.AddBacking(boostLabel, new Vector2(170f, 64f));
        Label(boostLabel, "BOOST", 36f, Color.White);
        var count = Element("Count", booster, new Vector2(1f, 0.5f), new Vector2(90f, 0f), new Vector2(160f, 60f));
        ControlsUi.AddBacking(count, new Vector2(150f, 64f));
        var countShadow = Label(count, "0/10", 40f, new Color(0f, 0f, 0f, 0.45f));
        countShadow.Transform.LocalPosition = new Vector3(3f, -4f, 0f);
        bar._countText = Label(count, "0/10", 40f, Color.White);
        bar._countShadow = countShadow;

        // The boost's banner under the bar, shown while a boost lasts.
        var banner = Element("BoostBanner", safe, new Vector2(0.5f, 1f), new Vector2(0f, -470f), new Vector2(700f, 170f));
        ControlsUi.AddBacking(banner, new Vector2(600f, 180f)).Color = new Color(0.45f, 0.08f, 0.1f, 0.92f);
        var bannerShadow = Label(banner, "BOOST!", 150f, new Color(0.2f, 0.03f, 0.05f, 0.45f));
        bannerShadow.Transform.LocalPosition = new Vector3(6f, -8f, 0f);
        Label(banner, "BOOST!", 150f, s_yellow);
        banner.SetActive(false);
        var announcer = booster.AddComponent<BoostBanner>();
        announcer._banner = banner;
        announcer._wash = washImage;

        // The reset button at the right edge under the booster bar, clear of the middle of the
        // screen and of the sound button in the corner.
        var reset = Element("ResetButton", safe, new Vector2(1f, 1f), new Vector2(-120f, -440f), new Vector2(180f, 100f));
        var resetHit = reset.AddComponent<Image>();
        resetHit.Color = new Color(0f, 0f, 0f, 0f);
        var resetVisual = new GameObject("Visual", reset.Transform);
        resetVisual.AddComponent<RectTransform>().Stretch();
        Picture(resetVisual, UiSprites.Button, new Color(1f, 1f, 1f, 0.92f)).SliceBorder = 44f;
        Label(resetVisual, "RESET", 38f, s_ink);
        var resetScript = reset.AddComponent<ButtonScript>();
        resetScript.button = resetVisual.Transform;
        reset.AddComponent<ResetButton>()._button = resetScript;

        page._tapAndReleaseAnimator = BuildHint(safe);
        return page;
    }

    /// <summary>The hint near the bottom: a hand taps, a circle marks the touch, the sneakers jump.</summary>
    private static GameObject BuildHint(GameObject parent)
    {
        var hint = Element("TapAndRelease", parent, new Vector2(0.5f, 0f), new Vector2(0f, 420f), new Vector2(900f, 420f));
        var boots = Element("Boots", hint, new Vector2(0.5f, 0.5f), new Vector2(-150f, 20f), new Vector2(240f, 160f));
        Picture(boots, UiSprites.Sneakers, Color.White);
        var hand = Element("Hand", hint, new Vector2(0.5f, 0.5f), new Vector2(170f, -150f), new Vector2(128f, 160f));
        hand.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0f);
        hand.Transform.LocalEulerAngles = TapAndReleaseAnimator.HandUp;
        Picture(hand, UiSprites.Hand, Color.White);
        // Where the fingertip touches when the hand presses (turned to 10 degrees about its wrist).
        var circle = Element("Circle", hint, new Vector2(0.5f, 0.5f), new Vector2(130f, 5f), new Vector2(110f, 110f));
        Picture(circle, UiSprites.Circle, Color.White);
        var text = Element("Text", hint, new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(900f, 70f));
        ControlsUi.AddBacking(text, new Vector2(880f, 84f));
        Label(text, "HOLD TO JUMP, LET GO TO LAND", 46f, Color.White);
        var animator = hint.AddComponent<TapAndReleaseAnimator>();
        animator._boots = boots.Transform;
        animator._hand = hand.Transform;
        animator._circle = circle.Transform;
        return hint;
    }

    private static FinishPage BuildFinishPage(GameObject root, UITextController texts)
    {
        var pageObject = Page("FinishPage", root, 20);
        var page = pageObject.AddComponent<FinishPage>();
        // A light veil only: the pair, the arch and the fireworks stay in view behind the page.
        page._back = Backdrop(pageObject, new Color(0.1f, 0.42f, 0.3f, 0.32f));
        var title = Title<VictoryTextAnimator>("VictoryText", pageObject, FinishPage.TitleFor(1), 92f, new Color(0.09f, 0.42f, 0.27f, 0.95f));
        page._victoryText = title.Transform;
        var titleTexts = new List<Text>();
        title.GetComponentsInChildren(titleTexts, includeInactive: true);
        page._titleTexts = [.. titleTexts];
        texts._victory = title;
        page._nextLevelButton = ButtonObject("NextLevelButton", pageObject, "NEXT LEVEL");
        return page;
    }

    private static LosePage BuildLosePage(GameObject root, UITextController texts)
    {
        var pageObject = Page("LosePage", root, 20);
        var page = pageObject.AddComponent<LosePage>();
        page._back = Backdrop(pageObject, new Color(0.55f, 0.16f, 0.22f, 0.75f));
        var title = Title<DefeatTextAnimator>("DefeatText", pageObject, "YOU FELL!", 130f);
        page._defeatText = title.Transform;
        texts._defeat = title;
        var reached = Element("Progress", pageObject, new Vector2(0.5f, 0.5f), new Vector2(0f, 250f), new Vector2(1000f, 100f));
        var reachedShadow = Label(reached, "", 72f, new Color(0f, 0f, 0f, 0.3f));
        reachedShadow.Transform.LocalPosition = new Vector3(5f, -6f, 0f);
        page._progressText = Label(reached, "", 72f, Color.White);
        page._progressShadow = reachedShadow;
        page._restartButton = ButtonObject("RestartButton", pageObject, "TRY AGAIN");
        return page;
    }

    /// <summary>The start-up scene's cover, over everything but an advertisement, fading into the first level.</summary>
    private static void BuildFadeIn(GameObject root)
    {
        var page = Page("FadeIn", root, 90);
        var cover = new GameObject("Cover", page.Transform);
        cover.AddComponent<RectTransform>().Stretch();
        var image = cover.AddComponent<Image>();
        image.Color = IntroScene.CoverColor;
        image.RaycastTarget = false;
        page.AddComponent<SceneFadeIn>()._cover = image;
    }

    /// <summary>
    /// A swinging title. Its swing turns it 160 to 200 degrees about its vertical axis, so its
    /// contents are built turned half round and the title faces the player all the way.
    /// </summary>
    private static GameObject Title<TSwing>(string name, GameObject page, string value, float size, Color? backing = null) where TSwing : Component, new()
    {
        var title = Element(name, page, new Vector2(0.5f, 0.5f), new Vector2(0f, 440f), new Vector2(1000f, 240f));
        var face = new GameObject("Face", title.Transform);
        face.AddComponent<RectTransform>().Stretch();
        face.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);

        // Every loop of the swing leaves from the pose the title had when the swing first played:
        // starting at the swing's second pose makes the loops join and keeps the first one short.
        title.Transform.LocalEulerAngles = TitleSwing.SecondPose;
        if (backing is { } back)
        {
            // A ribbon behind the letters keeps them readable over a bright sky and fireworks.
            var ribbon = Element("Ribbon", face, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1040f, size * 1.9f));
            Picture(ribbon, UiSprites.Button, back);
        }

        var shadow = Label(face, value, size, new Color(0f, 0f, 0f, 0.3f));
        shadow.Transform.LocalPosition = new Vector3(7f, -8f, 0f);
        Label(face, value, size, Color.White);
        title.AddComponent<TSwing>();
        return title;
    }

    internal static GameObject Page(string name, GameObject root, int sortOrder)
    {
        var page = new GameObject(name, root.Transform);
        page.AddComponent<Canvas>().SortOrder = sortOrder;
        return page;
    }

    internal static GameObject Element(string name, GameObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent.Transform);
        var rt = go.AddComponent<RectTransform>();
        rt.SetAnchors(anchor, anchor, new Vector2(0.5f));
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return go;
    }

    internal static Image Picture(GameObject go, string sprite, Color color)
    {
        var image = go.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    private static Image Backdrop(GameObject page, Color color)
    {
        var go = new GameObject("Back", page.Transform);
        go.AddComponent<RectTransform>().Stretch();
        go.AddComponent<Background>();
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    private static Text Label(GameObject parent, string value, float size, Color color)
    {
        var go = new GameObject("Text", parent.Transform);
        go.AddComponent<RectTransform>().Stretch();
        var text = go.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// An end page's button: the object takes the pointer and carries the click; its visual child
    /// shrinks under the finger and springs back.
    /// </summary>
    private static Button ButtonObject(string name, GameObject page, string label)
    {
        var go = Element(name, page, new Vector2(0.5f, 0.5f), new Vector2(0f, -380f), new Vector2(620f, 190f));
        go.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0f);
        var button = go.AddComponent<Button>();
        var visual = new GameObject("Visual", go.Transform);
        visual.AddComponent<RectTransform>().Stretch();
        Picture(visual, UiSprites.Button, s_yellow).SliceBorder = 64f;
        Label(visual, label, 80f, s_ink);
        go.AddComponent<ButtonScript>().button = visual.Transform;
        return button;
    }
}
