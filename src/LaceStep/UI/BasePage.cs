using LaceStep.Core;
using LaceStep.Engine.Core;
using LaceStep.Engine.UI;

namespace LaceStep.UI;

/// <summary>A page of the screen: shown by enabling its own canvas, hidden by disabling it.</summary>
public abstract class BasePage : Component, IPoolable
{
    internal PageState _pageState = PageState.Close;

    private Canvas? _canvas;

    public PageState PageState
    {
        get => _pageState;
        set
        {
            _pageState = value;
            if (_canvas is not null)
            {
                _canvas.Enabled = value == PageState.Open;
            }
        }
    }

    public bool IsOpen => _pageState == PageState.Open;

    /// <summary>Finds the page's canvas and makes it match the state the page starts in.</summary>
    public virtual void Init()
    {
        _canvas = GetComponent<Canvas>();
        PageState = _pageState;
    }

    public abstract void Open();

    /// <summary>Clicks a button of this page if it is live and interactable.</summary>
    protected static bool Tap(Button? button)
    {
        if (button is null || !button.IsActiveAndEnabled || !button.Interactable)
        {
            return false;
        }

        button.OnClick.Raise();
        return true;
    }

    public abstract void Close();
}
