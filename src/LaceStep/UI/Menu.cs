using LaceStep.Engine.Core;

namespace LaceStep.UI;

/// <summary>
/// The controls of one page or panel in the order the focus walks them, top to bottom. The focus
/// wraps round at either end; opening the menu again puts it back on its first control.
/// </summary>
public sealed class Menu : Component
{
    internal readonly List<MenuItem> _items = [];
    private int _focused;

    public IReadOnlyList<MenuItem> Items => _items;

    public MenuItem? Focused => _items.Count == 0 ? null : _items[_focused];

    internal void Add(MenuItem item) => _items.Add(item);

    internal void ResetFocus() => _focused = 0;

    internal void Move(int step)
    {
        if (_items.Count > 0)
        {
            _focused = (((_focused + step) % _items.Count) + _items.Count) % _items.Count;
        }
    }

    internal void Show(bool open, bool ringShown)
    {
        for (int i = 0; i < _items.Count; i++)
        {
            _items[i].ShowFocus(open && i == _focused, ringShown);
        }
    }
}
