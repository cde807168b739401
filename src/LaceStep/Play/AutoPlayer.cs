using System.Numerics;
using LaceStep.Engine.Core;
using LaceStep.Engine.Input;
using LaceStep.Engine.UI;
using LaceStep.Game;
using LaceStep.Level;
using LaceStep.Sneakers;
using LaceStep.UI;

namespace LaceStep.Play;

/// <summary>
/// The built-in player. It plays only through the pointer, as a person would: it watches the pair
/// and the platforms ahead of the rear sneaker, presses when both sneakers stand still, and lets go
/// when the jumping sneaker would come down over the spot it aims at. On an end page it taps the
/// page's button. It reads the level's layout but never moves anything itself.
/// </summary>
public sealed class AutoPlayer
{
    /// <summary>How far ahead of the front sneaker a step aims: well inside the spring's reach of 3.</summary>
    public const float StepAhead = 1.7f;

    /// <summary>How far from a platform's edges the sole should come down.</summary>
    public const float EdgeMargin = 0.45f;

    /// <summary>
    /// Time from the frame that sees the release to the moment the sneaker stops moving forward:
    /// the release is handled in that frame's update and the descent's velocity is set 0.1 s into
    /// its sequence.
    /// </summary>
    public const float ReleaseLead = 0.1f;

    private const float SettledSpeed = 0.05f;
    private const int SettledFrames = 2;
    private const int NoJumpFrames = 20;
    private const float LongestHold = 1.5f;
    private const int ButtonRetryFrames = 30;

    private readonly List<Span> _spans = [];
    private readonly Runtime _runtime;

    private Phase _phase;
    private Sneaker? _jumper;
    private bool _jumped;
    private int _phaseFrames;
    private int _settledFrames;
    private float _target;
    private object? _layoutOf;
    private int _layoutChunks = -1;
    private Vector2 _pointer;

    public AutoPlayer(Runtime runtime)
    {
        _runtime = runtime;
        _pointer = runtime.Input.ScreenSize * 0.5f;
    }

    private enum Phase
    {
        Waiting,
        Holding,
        ButtonDown,
    }

    /// <summary>The x the current or last step aimed at (for tests and the log).</summary>
    public float Target => _target;

    /// <summary>
    /// The pointer for the next frame, decided from the state the last frame left. Call once per
    /// frame, before the frame runs.
    /// </summary>
    public PointerSample Next(float frameTime)
    {
        _phaseFrames++;
        if (!GameController.IsGameStarted)
        {
            return OffTrack();
        }

        var pair = GameController.SneakersParent;
        if (pair is null || !pair || pair.LeftSneaker is not { } left || pair.RightSneaker is not { } right)
        {
            return Up();
        }

        if (_phase == Phase.ButtonDown)
        {
            return Release();
        }

        if (_phase == Phase.Holding)
        {
            return Hold(left, right, frameTime);
        }

        // Waiting: a step starts from a pair at rest, so the spring does not swing the jump.
        bool settled = IsSettled(left) && IsSettled(right) && !pair.IsSwitchWaiting && !pair.IsSliding;
        _settledFrames = settled ? _settledFrames + 1 : 0;
        if (_settledFrames < SettledFrames)
        {
            return Up();
        }

        bool boost = BoosterController.IsBoostEnable && SneakersParent.IsBoost;
        var (rear, front) = RearAndFront(left, right);
        if (FinishController.IsFinished(rear) && !boost)
        {
            return Up();
        }

        RefreshLayout();
        _target = Aim(rear.Position.X, front.Position.X);
        _jumper = boost ? right : rear;
        _jumped = false;
        _settledFrames = 0;
        Enter(Phase.Holding);
        return new PointerSample(true, false, true, _pointer);
    }

    private PointerSample Hold(Sneaker left, Sneaker right, float frameTime)
    {
        var jumper = _jumper;
        if (jumper is null || !jumper || jumper.InPool)
        {
            return Release();
        }

        var velocity = jumper.Rigidbody.Velocity;
        if (!_jumped)
        {
            _jumped = velocity.X > 1f;
            if (!_jumped)
            {
                // The sneaker did not leave (it was not standing after all): let go and look again.
                return _phaseFrames > NoJumpFrames ? Release() : Held();
            }
        }

        float landing = jumper.Position.X + velocity.X * (ReleaseLead + frameTime);
        bool late = _phaseFrames * frameTime > LongestHold;
        return landing >= _target || late ? Release() : Held();
    }

    /// <summary>Between levels: taps the open end page's button, once its delay has passed.</summary>
    private PointerSample OffTrack()
    {
        if (_phase == Phase.Holding || _phase == Phase.ButtonDown)
        {
            return Release();
        }

        var page = PageManager.OpenedPage;
        if (page is not (FinishPage or LosePage) || !page)
        {
            return Up();
        }

        if (_phaseFrames < ButtonRetryFrames)
        {
            return Up();
        }

        // A simulated advertisement over the page is closed first, as a person would.
        var button = Publisher.Mornel.DemoInterstitialClose ?? page.GetComponentInChildren<Button>();
        if (button is null || !button.IsActiveAndEnabled || !button.Interactable
            || _runtime.Ui.ScreenBounds(button.GameObject) is not { } bounds)
        {
            return Up();
        }

        _pointer = new Vector2(bounds.X + bounds.Width * 0.5f, bounds.Y + bounds.Height * 0.5f);
        Enter(Phase.ButtonDown);
        return new PointerSample(true, false, true, _pointer);
    }

    /// <summary>
    /// The x a step from these positions aims at: a spot about <see cref="StepAhead"/> in front of
    /// the front sneaker, moved onto the nearest platform ahead and kept off its edges.
    /// </summary>
    public float Aim(float rearX, float frontX)
    {
        float ideal = frontX + StepAhead;
        float best = ideal;
        float bestDistance = float.MaxValue;
        foreach (var span in _spans)
        {
            float from = span.Left + EdgeMargin;
            float to = span.Right - EdgeMargin;
            if (to < from)
            {
                from = to = (span.Left + span.Right) * 0.5f;
            }

            if (to <= frontX + 0.3f)
            {
                continue;
            }

            float spot = Math.Clamp(ideal, from, to);
            float distance = Math.Abs(spot - ideal);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = spot;
            }
        }

        return Math.Max(best, rearX + 0.5f);
    }

    /// <summary>Reads the platforms of the level being played, when it changed since the last step.</summary>
    private void RefreshLayout()
    {
        var chunks = LevelGenerator.Chunks;
        // Chunks are made anew for every level (the start and finish platforms are pooled and come back).
        object? first = chunks.Count > 0 ? chunks[0] : null;
        if (ReferenceEquals(_layoutOf, first) && _layoutChunks == chunks.Count && _spans.Count > 0)
        {
            return;
        }

        _spans.Clear();
        if (LevelGenerator.StartPlatform is { } start && start)
        {
            Add(start.GetPosition.X, start.GetScaleX);
        }

        foreach (var chunk in chunks)
        {
            if (!chunk)
            {
                continue;
            }

            foreach (var platform in chunk.Platforms)
            {
                if (platform)
                {
                    Add(platform.GetPosition.X, platform.Transform.LossyScale.X);
                }
            }
        }

        if (LevelGenerator.FinishPlatform is { } finish && finish)
        {
            Add(finish.Transform.Position.X, finish.Transform.LossyScale.X);
        }

        _layoutOf = first;
        _layoutChunks = chunks.Count;
    }

    private void Add(float centre, float length) => _spans.Add(new Span(centre - length * 0.5f, centre + length * 0.5f));

    private static bool IsSettled(Sneaker s) =>
        s.IsCanMove && s.Rigidbody.Velocity.LengthSquared() < SettledSpeed * SettledSpeed
        && s.SneakerAnimator is { } a && a.SneakerState is SneakerState.Stopped or SneakerState.Default;

    /// <summary>The rear sneaker is the one further back along the track; at equal x, the left one.</summary>
    private static (Sneaker Rear, Sneaker Front) RearAndFront(Sneaker left, Sneaker right) =>
        left.Position.X > right.Position.X ? (right, left) : (left, right);

    private void Enter(Phase phase)
    {
        _phase = phase;
        _phaseFrames = 0;
    }

    private PointerSample Held() => new(false, false, true, _pointer);

    private PointerSample Release()
    {
        Enter(Phase.Waiting);
        return new PointerSample(false, true, false, _pointer);
    }

    private PointerSample Up() => new(false, false, false, _pointer);

    private readonly record struct Span(float Left, float Right);
}
