using LaceStep.Engine.Mathematics;
using LaceStep.Engine.Tweens;
using LaceStep.Engine.UI;
using LaceStep.Publisher;

namespace LaceStep.UI;

/// <summary>
/// A page shown when a level ends: its background fades in, and its one button, after the kit's
/// advertisement, fades it out again and moves the game on, at most once per opening of the page.
/// </summary>
public abstract class EndPage : BasePage
{
    internal Image? _back;

    private Color _startColor;
    private OncePerOpening _once;
    private Tween<Color>? _fadeOut;
    private AdReturn? _spareReturn;

    /// <summary>The background's colour as designed, which it fades in to.</summary>
    public Color StartColor => _startColor;

    protected override void Awake() => _startColor = _back?.Color ?? Color.White;

    /// <summary>A new opening of the page: its button may act once again.</summary>
    protected void Opened() => _once.Opened();

    /// <summary>Shows the kit's advertisement at <paramref name="place"/>, then goes on; at once when it shows none.</summary>
    protected void AfterInterstitial(string place)
    {
        // The kit keeps the callback of an advertisement it shows, and may call it late or never;
        // one it did not show is given back and serves the next tap.
        var back = _spareReturn ?? new AdReturn(this);
        _spareReturn = null;
        back.Opening = _once.Opening;
        if (Mornel.showInterstitial(place, back.Callback))
        {
            return;
        }

        _spareReturn = back;
        GoOn(back.Opening);
    }

    /// <summary>The way back from one advertisement: the opening of the page it was asked for at.</summary>
    private sealed class AdReturn
    {
        public AdReturn(EndPage page) => Callback = () => page.GoOn(Opening);

        public int Opening { get; set; }

        public Action Callback { get; }
    }

    /// <summary>Goes on without an advertisement.</summary>
    protected void GoOn() => GoOn(_once.Opening);

    /// <summary>What the button leads to once the page is done.</summary>
    protected abstract void Proceed();

    private void GoOn(int opening)
    {
        if (!_once.TryRun(opening, IsOpen))
        {
            return;
        }

        if (_back is not null)
        {
            // The fade-out is kept and played again at every later opening.
            var clear = new Color(0f, 0f, 0f, 0f);
            if (!Tween<Color>.TryPlayTo(_fadeOut, _back, clear, 1f))
            {
                _fadeOut = _back.TweenColor(clear, 1f);
            }
        }

        Proceed();
    }
}

/// <summary>
/// Runs the rest of an end page's button at most once per opening of the page: a second tap while
/// an advertisement is coming, and the advertisement's close callback after the rest has already
/// run, do nothing. The button stays usable, so a kit that never calls back does not lock the page.
/// </summary>
internal struct OncePerOpening
{
    private int _opening;
    private int _doneFor;

    public readonly int Opening => _opening;

    public void Opened() => _opening++;

    /// <summary>True (and marked as done) when the rest for this opening has not run yet and the page is still open.</summary>
    public bool TryRun(int opening, bool isOpen)
    {
        if (opening != _opening || _doneFor == opening || !isOpen)
        {
            return false;
        }

        _doneFor = opening;
        return true;
    }
}
