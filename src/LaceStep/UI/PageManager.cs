/*
 * Switches the screen between pages through static calls that reach one shared manager. Awake
 * prepares the stored pages and indexes them by class; until it has run, Open logs an error and
 * Get returns null. Each switch closes the previous page before the next one opens.
 */
using LaceStep.Engine.Core;
using LaceStep.Engine.Diagnostics;

namespace LaceStep.UI;

/// <summary>Knows every page by its class and shows one at a time.</summary>
public sealed class PageManager : Component
{
    private static PageManager? _instance;

    internal List<BasePage> _pagesStorage = [];

    private readonly Dictionary<Type, BasePage> _pages = [];
    private BasePage? _openedPage;

    public static PageManager? Instance => _instance;

    public IReadOnlyDictionary<Type, BasePage> Pages => _pages;

    /// <summary>The page opened last, if any.</summary>
    public static BasePage? OpenedPage => _instance?._openedPage;

    protected override void Awake()
    {
        _instance = this;
        for (int i = 0; i < _pagesStorage.Count; i++)
        {
            var page = _pagesStorage[i];
            if (page is null)
            {
                continue;
            }

            page.Init();
            // Keyed by the runtime class, so asking for a base class such as EndPage finds
            // nothing, and a second page of the same class replaces the first.
            _pages[page.GetType()] = page;
        }
    }

    /// <summary>Closes the open page and opens the page of class T; logs "Page not found" when there is none.</summary>
    public static void Open<T>() where T : BasePage
    {
        var manager = _instance;
        if (manager is null)
        {
            Log.Error("Page not found");
            return;
        }

        // Asking for the page already shown runs its Close and then its Open again.
        ClosePage(manager._openedPage);
        if (manager._pages.TryGetValue(typeof(T), out var page))
        {
            manager.Open(page);
        }
        else
        {
            Log.Error("Page not found");
        }
    }

    public static T? Get<T>() where T : BasePage =>
        _instance is not null && _instance._pages.TryGetValue(typeof(T), out var page) ? (T)page : null;

    private void Open(BasePage page)
    {
        _openedPage = page;
        // Set before the page's own Open, so IsOpen is already true while that runs.
        page.PageState = PageState.Open;
        page.Open();
    }

    private static void ClosePage(BasePage? page)
    {
        if (page is null)
        {
            return;
        }

        page.PageState = PageState.Close;
        page.Close();
    }

    internal static void ResetStatics() => _instance = null;
}
