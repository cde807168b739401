using System.Collections;
using LaceStep.Engine.Core;
using LaceStep.Engine.Routines;
using LaceStep.Engine.Storage;
using LaceStep.Engine.UI;

namespace LaceStep.Game;

/// <summary>The start-up scene: fades its cover out and in again, then loads the main scene.</summary>
public sealed class IntroController : Component
{
    public const string NextScene = "Main";
    public const float FadeSeconds = 0.5f;
    public const float HoldSeconds = 0.9f;

    /// <summary>A full-screen image whose alpha is faded.</summary>
    internal Image? m_FadeImg;

    private readonly WaitForSeconds _hold = new(HoldSeconds);

    protected override void Start()
    {
        Prefs.Save();
        StartRoutine(Intro());
        MornelConfigLoader.Create();
    }

    private IEnumerator Intro()
    {
        if (m_FadeImg is not null)
        {
            yield return new WaitForTween(m_FadeImg.TweenAlpha(0f, FadeSeconds));
        }

        yield return _hold;
        if (m_FadeImg is not null)
        {
            yield return new WaitForTween(m_FadeImg.TweenAlpha(1f, FadeSeconds));
        }

        // The main scene opens under the same cover and fades it away.
        UI.SceneFadeIn.Pending = true;
        Runtime.Require().LoadScene(NextScene);
    }
}
