/*
 * Builds one page out of game objects and keeps it, its close button and the waiting callbacks in
 * static fields. Show either creates that page or joins the one already open; pressing the button
 * runs Close, which destroys the page and then calls the waiting callbacks. ResetStatics forgets
 * all of this state without calling anyone back.
 */
using System.Numerics;
using LaceStep.Engine.Core;
using LaceStep.Engine.Mathematics;
using LaceStep.Engine.UI;

namespace LaceStep.Publisher;

/// <summary>
/// A simulated interstitial advertisement: a page over everything else with a close button. Its
/// close calls back once; asking again while it is open adds the new callback to the same page.
/// </summary>
internal static class DemoInterstitial
{
    public const int SortOrder = 100;

    private static readonly List<Action> s_callbacks = [];
    private static GameObject? s_page;
    private static Button? s_close;

    /// <summary>
    /// A non-null reference is not enough: the page object must also test true, so a button kept
    /// from a page that no longer does is not handed out.
    /// </summary>
    public static Button? CloseButton => s_page is { } page && page ? s_close : null;

    public static string? Place { get; private set; }

    public static void Show(string place, Action? onClose)
    {
        if (onClose is not null)
        {
            // Queued before the open-page check, so a request made while the page is up is still
            // answered when that page closes.
            s_callbacks.Add(onClose);
        }

        Place = place;
        if (s_page is { } open && open)
        {
            return;
        }

        var page = new GameObject("#Interstitial");
        page.AddComponent<Canvas>().SortOrder = SortOrder;
        var back = Child(page, "Back");
        back.AddComponent<RectTransform>().Stretch();
        back.AddComponent<Image>().Color = new Color(0.08f, 0.09f, 0.16f, 0.96f);
        Label(page, "ADVERTISEMENT", new Vector2(0f, 260f), 96f, Color.White);
        Label(page, "A SIMULATED INTERSTITIAL", new Vector2(0f, 140f), 48f, new Color(0.75f, 0.8f, 0.95f));

        var close = Child(page, "CloseButton");
        var rt = close.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(520f, 170f);
        rt.AnchoredPosition = new Vector2(0f, -320f);
        close.AddComponent<Image>().Color = new Color(0.95f, 0.95f, 0.98f);
        var button = close.AddComponent<Button>();
        button.OnClick.Add(Close);
        Label(close, "CLOSE", Vector2.Zero, 72f, new Color(0.1f, 0.1f, 0.16f));
        s_page = page;
        s_close = button;
    }

    private static void Close()
    {
        if (s_page is { } page && page)
        {
            GameObject.Destroy(page);
        }

        // The state is cleared and the callbacks are copied out before any of them runs, so a
        // callback may call Show again: that builds a new page and queues for its close instead of
        // changing the list being looped over.
        s_page = null;
        s_close = null;
        var callbacks = s_callbacks.ToArray();
        s_callbacks.Clear();
        foreach (var callback in callbacks)
        {
            callback();
        }
    }

    private static GameObject Child(GameObject parent, string name) => new(name, parent.Transform);

    private static void Label(GameObject parent, string value, Vector2 position, float size, Color colour)
    {
        var go = Child(parent, "Text");
        var rt = go.AddComponent<RectTransform>();
        // The height follows the font size: 96 gives a box 134.4 high.
        rt.SizeDelta = new Vector2(1000f, size * 1.4f);
        rt.AnchoredPosition = position;
        var text = go.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = colour;
        text.RaycastTarget = false;
    }

    public static void ResetStatics()
    {
        s_callbacks.Clear();
        s_page = null;
        s_close = null;
        Place = null;
    }
}
