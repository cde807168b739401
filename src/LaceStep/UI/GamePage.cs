using LaceStep.Engine.Core;

namespace LaceStep.UI;

/// <summary>The page shown while a level is played, with the press-and-release hint.</summary>
public sealed class GamePage : BasePage
{
    /// <summary>Below this level progress, in percent, the hint shows.</summary>
    public const float HintUntilProgress = 4f;

    internal GameObject? _tapAndReleaseAnimator;

    private Action<float>? _progressChanged;

    public bool IsHintShown => _tapAndReleaseAnimator is not null && _tapAndReleaseAnimator.ActiveSelf;

    protected override void Awake()
    {
        _progressChanged = ProgressChanged;
        LevelProgressUI.ProgressChanged.Add(_progressChanged);
    }

    public override void Open()
    {
        _tapAndReleaseAnimator?.SetActive(true);
        UITextController.GamePageOpen();
    }

    public override void Close() => _tapAndReleaseAnimator?.SetActive(false);

    /// <summary>The level progress in percent: the hint shows while it is below 4.</summary>
    public void ProgressChanged(float progress)
    {
        if (_pageState == PageState.Close)
        {
            return;
        }

        _tapAndReleaseAnimator?.SetActive(progress < HintUntilProgress);
    }
}
