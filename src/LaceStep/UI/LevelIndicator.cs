using System.Globalization;
using LaceStep.Engine.Core;
using LaceStep.Engine.UI;
using LaceStep.Game;

namespace LaceStep.UI;

/// <summary>Shows the level number.</summary>
public sealed class LevelIndicator : Component
{
    internal Text? _text;

    private Action<int>? _changed;

    protected override void Awake()
    {
        _changed = CurrentLevelChanged;
        PlayerData.CurrentLevelChanged.Add(_changed);
    }

    protected override void Start() => CurrentLevelChanged(PlayerData.CurrentLevel);

    public static string Format(int level) => string.Format(CultureInfo.InvariantCulture, "LEVEL {0}", level);

    /// <summary>Writes what <see cref="Format"/> gives into <paramref name="destination"/>; returns the length written.</summary>
    public static int Format(int level, Span<char> destination)
    {
        "LEVEL ".CopyTo(destination);
        level.TryFormat(destination[6..], out int digits, default, CultureInfo.InvariantCulture);
        return 6 + digits;
    }

    public void CurrentLevelChanged(int level)
    {
        if (_text is not null)
        {
            // Formatted on the stack: the text keeps its own copy, so a new level makes no string.
            Span<char> line = stackalloc char[24];
            _text.SetValue(line[..Format(level, line)]);
        }
    }
}
