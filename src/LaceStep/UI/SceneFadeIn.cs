using LaceStep.Engine.Core;
using LaceStep.Engine.Tweens;
using LaceStep.Engine.UI;

namespace LaceStep.UI;

/// <summary>
/// The cover that carries the start-up scene's fade over into the first level: the start-up scene
/// ends under a full cover, and the main scene opens under the same cover, which fades away. A main
/// scene that was not reached from the start-up scene (headless runs, replays) shows no cover.
/// </summary>
public sealed class SceneFadeIn : Component
{
    public const float FadeSeconds = 0.6f;

    /// <summary>Set by the start-up scene just before it hands over to the main scene.</summary>
    public static bool Pending { get; set; }

    internal Image? _cover;

    private Canvas? _canvas;
    private Tween<float>? _fade;
    private Action? _done;

    /// <summary>Whether the cover is drawn now.</summary>
    public bool IsCovering => _canvas is not null && _canvas.Enabled;

    protected override void Awake()
    {
        _canvas = GetComponent<Canvas>();
        bool cover = Pending && _cover is not null;
        Pending = false;
        if (_canvas is not null)
        {
            _canvas.Enabled = cover;
        }

        if (!cover)
        {
            return;
        }

        _cover!.Color = _cover.Color.WithAlpha(1f);
        _done = Hide;
        _fade = _cover.TweenAlpha(0f, FadeSeconds).SetEase(Ease.InQuad).OnComplete(_done);
    }

    protected override void OnDestroy() => _fade?.Kill();

    private void Hide()
    {
        if (_canvas is not null)
        {
            _canvas.Enabled = false;
        }
    }

    internal static void ResetStatics() => Pending = false;
}
