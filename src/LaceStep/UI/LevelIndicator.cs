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

    public void CurrentLevelChanged(int level)
    {
        if (_text is not null)
        {
            _text.Value = Format(level);
        }
    }
}
