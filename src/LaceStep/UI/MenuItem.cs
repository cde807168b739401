using LaceStep.Engine.Core;
using LaceStep.Engine.UI;

namespace LaceStep.UI;

/// <summary>
/// A control of a menu that keys and gamepads reach: its ring shows while it has the focus, a
/// press does what a click on it does, and left or right adjusts it where it has a value (a slider).
/// </summary>
public sealed class MenuItem : Component
{
    internal GameObject? _ring;
    internal Button? _button;
    internal SliderControl? _slider;

    public bool HasFocus { get; private set; }

    public string Name => GameObject.Name;

    internal void ShowFocus(bool focused, bool ringShown)
    {
        HasFocus = focused;
        if (_ring is { } ring && ring.ActiveSelf != (focused && ringShown))
        {
            ring.SetActive(focused && ringShown);
        }
    }

    /// <summary>Presses the control as a click would.</summary>
    public void Press()
    {
        if (_button is { Interactable: true } button)
        {
            button.OnClick.Raise();
        }
    }

    /// <summary>Moves a slider one step either way; false for a control without a value.</summary>
    public bool Adjust(int direction)
    {
        if (_slider is null)
        {
            return false;
        }

        _slider.Step(direction);
        return true;
    }
}
