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
/// and the platforms ahead of the rear sneaker, presses when both sneakers stand still (or, when
/// one hangs from the spring off the platforms for some seconds, when the standing one is the
/// rear one), and lets go when the jumping sneaker would come down over the spot it aims at, or
/// at once when the level is restarted or built anew under the press. It takes the apples a step
/// can reach safely and keeps its soles off bad food when another safe spot is in reach. On an end
/// page it taps the page's button. It reads the level's layout and food but never moves anything
/// itself.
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

    /// <summary>
    /// How near to an apple a sole comes down to be sure to take it: a sole reaches 0.75 from its
    /// centre (half its length and half the apple's), less the spread of a release.
    /// </summary>
    public const float AppleReach = 0.4f;

    /// <summary>How far past bad food a sole comes down to be sure to miss it: its reach of 0.75 and a margin.</summary>
    public const float ClearPastBadFood = 0.9f;

    /// <summary>
    /// How far short of bad food a sole comes down: further than past it, since that sneaker's next
    /// jump rises forward, about 0.7 along for every unit up, and must be above the food when it
    /// gets there.
    /// </summary>
    public const float ClearShortOfBadFood = 1.1f;

    /// <summary>
    /// The steps the player takes for food, measured past the front sneaker: the middle of the
    /// range its ordinary steps already cover (0.4 to 3.5), so the pair stays well inside the
    /// spring's reach.
    /// </summary>
    public const float ShortestFoodStep = 0.8f;

    /// <inheritdoc cref="ShortestFoodStep"/>
    public const float LongestFoodStep = 2.5f;

    /// <summary>How far short of its aim a release may bring a sole down (it lands up to about 0.1 short, or a little long).</summary>
    public const float ReleaseSpread = 0.15f;

    /// <summary>
    /// Game seconds into a boost after which no step starts. A boost lasts a little over ten
    /// seconds and drops both sneakers where they are when it ends, so a step still in the air then
    /// could fall into a gap; a boost step takes under a second.
    /// </summary>
    public const float BoostStepsUntil = 9f;

    // An ordinary step never comes down on the front sneaker's spot or behind the rear one.
    private const float PastFront = 0.3f;
    private const float PastRear = 0.5f;
    private const float SearchStep = 0.05f;

    private const float SettledSpeed = 0.05f;
    private const int SettledFrames = 2;
    private const int NoJumpFrames = 20;
    private const float LongestHold = 1.5f;
    private const int ButtonRetryFrames = 30;

    /// <summary>
    /// How long the player waits, with the sneaker to step standing still, for the other one to come
    /// to rest on a platform. A step's sneaker is in the air for under two seconds; one still off
    /// the platforms after this hangs from the spring below its partner's platform, swinging for
    /// ever above the death zone, and only a step of the standing sneaker ends that.
    /// </summary>
    public const float HangingWait = 3f;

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
    private double? _boostSince;
    private double? _hangingSince;
    private bool _endPageSeen;
    private SneakersParent? _pressedPair;
    private int _pressedHandOut;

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
        _boostSince = BoosterController.IsBoostEnable ? _boostSince ?? _runtime.Time : null;
        if (!GameController.IsGameStarted)
        {
            return OffTrack();
        }

        _endPageSeen = false;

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
            // A level restarted or built anew under the press has its pair handed out anew: the step
            // aimed on the old level is let go, and the next one is decided from the pair at rest.
            return ReferenceEquals(pair, _pressedPair) && pair.HandOuts == _pressedHandOut ? Hold(left, right, frameTime) : Release();
        }

        // Waiting: a step starts from a pair at rest, so the spring does not swing the jump.
        bool switching = pair.IsSwitchWaiting || pair.IsSliding;
        bool settled = IsSettled(left) && IsSettled(right) && !switching;
        _settledFrames = settled ? _settledFrames + 1 : 0;
        bool boost = BoosterController.IsBoostEnable && SneakersParent.IsBoost;
        var (rear, front) = RearAndFront(left, right);
        // One standing still and the other off the platforms: as the hanging one swings it passes
        // under its partner, so it is now the rear one, now the front one; only the rear one steps.
        bool hanging = !settled && !switching && !BoosterController.IsBoostEnable
            && ((IsSettled(left) && !right.IsCanMove) || (IsSettled(right) && !left.IsCanMove));
        _hangingSince = hanging ? _hangingSince ?? _runtime.Time : null;
        bool stepAnyway = _runtime.Time - _hangingSince >= HangingWait && IsSettled(rear);
        if (_settledFrames < SettledFrames && !stepAnyway)
        {
            return Up();
        }

        bool boostEnding = _boostSince is { } since && _runtime.Time - since > BoostStepsUntil;
        if ((FinishController.IsFinished(rear) && !boost) || boostEnding)
        {
            return Up();
        }

        RefreshLayout();
        // In a boost food changes nothing, so its steps go where they always went.
        _target = Aim(rear.Position.X, front.Position.X, seekFood: !boost);
        _jumper = boost ? right : rear;
        _pressedPair = pair;
        _pressedHandOut = pair.HandOuts;
        _jumped = false;
        _settledFrames = 0;
        _hangingSince = null;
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

        if (!_endPageSeen)
        {
            // A person takes in the page before tapping: the wait starts when the page is first seen.
            _endPageSeen = true;
            _phaseFrames = 0;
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
    /// the front sneaker, moved onto the nearest platform ahead and kept off its edges. When
    /// <paramref name="seekFood"/> holds, the step goes for the nearest apple a food step reaches,
    /// and a spot by bad food is moved to the nearest safe spot in reach, if there is one.
    /// </summary>
    public float Aim(float rearX, float frontX, bool seekFood = true)
    {
        float spot = OrdinarySpot(rearX, frontX);
        if (!seekFood)
        {
            return spot;
        }

        // The food steps' reach, on the safe side of both sneakers.
        float near = Math.Max(frontX + ShortestFoodStep, rearX + PastRear);
        float far = frontX + LongestFoodStep;
        if (!TakesApple(spot) && NearestApple(near, far) is { } apple)
        {
            spot = apple;
        }

        // Away from bad food, a step may also go as far as the ordinary one goes.
        return IsSafe(spot) || SafeSpot(spot, near, Math.Max(far, spot)) is not { } safe ? spot : safe;
    }

    private float OrdinarySpot(float rearX, float frontX)
    {
        float ideal = frontX + StepAhead;
        float best = ideal;
        float bestDistance = float.MaxValue;
        foreach (var span in _spans)
        {
            var (from, to) = Landing(span);
            if (to <= frontX + PastFront)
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

        return Math.Max(best, rearX + PastRear);
    }

    /// <summary>Whether a sole coming down at x takes an apple that is still there.</summary>
    private bool TakesApple(float x)
    {
        foreach (var span in _spans)
        {
            if (FoodAt(span, Eat.Apple) is { } apple && Math.Abs(apple - x) <= AppleReach)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The spot for the nearest apple between near and far: the apple itself, kept off its
    /// platform's edges; none when no such spot takes the apple or is safe.
    /// </summary>
    private float? NearestApple(float near, float far)
    {
        float? best = null;
        foreach (var span in _spans)
        {
            if (FoodAt(span, Eat.Apple) is not { } apple || (best is { } b && apple >= b))
            {
                continue;
            }

            var (from, to) = Landing(span);
            float spot = Math.Clamp(apple, from, to);
            if (spot >= near && spot <= far && Math.Abs(spot - apple) <= AppleReach && IsSafe(spot))
            {
                best = spot;
            }
        }

        return best;
    }

    /// <summary>
    /// Whether a sole may come down at x: clear of bad food, and not where every next step within
    /// the food steps' reach would have to come down by bad food.
    /// </summary>
    private bool IsSafe(float x) => !NearBadFood(x) && !Cornered(x);

    private bool NearBadFood(float x)
    {
        foreach (var span in _spans)
        {
            if (FoodAt(span, Eat.Shit) is { } bad && x > bad - ClearShortOfBadFood && x < bad + ClearPastBadFood)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Whether the next step from x can come down only by bad food. A platform holds one item, so
    /// the spots by bad food on a platform are one stretch, and a stretch with a clear end has a
    /// clear spot.
    /// </summary>
    private bool Cornered(float x)
    {
        bool landing = false;
        foreach (var span in _spans)
        {
            var (from, to) = Landing(span);
            from = Math.Max(from, x + ShortestFoodStep);
            to = Math.Min(to, x - ReleaseSpread + LongestFoodStep);
            if (to < from)
            {
                continue;
            }

            if (!NearBadFood(from) || !NearBadFood(to))
            {
                return false;
            }

            landing = true;
        }

        return landing;
    }

    /// <summary>
    /// The safe spot between near and far nearest to x on a platform, off its edges; none when
    /// there is none. The platforms are searched in small steps, which a release cannot tell apart.
    /// </summary>
    private float? SafeSpot(float x, float near, float far)
    {
        float? best = null;
        float bestDistance = float.MaxValue;
        foreach (var span in _spans)
        {
            var (from, to) = Landing(span);
            from = Math.Max(from, near);
            to = Math.Min(to, far);
            if (to < from)
            {
                continue;
            }

            int steps = (int)MathF.Ceiling((to - from) / SearchStep);
            for (int i = 0; i <= steps; i++)
            {
                float spot = Math.Min(from + (i * SearchStep), to);
                float distance = Math.Abs(spot - x);
                if (distance < bestDistance && IsSafe(spot))
                {
                    bestDistance = distance;
                    best = spot;
                }
            }
        }

        return best;
    }

    /// <summary>Where on a platform a sole may come down: inside its edge margins, or its middle when it is short.</summary>
    private static (float From, float To) Landing(Span span)
    {
        float from = span.Left + EdgeMargin;
        float to = span.Right - EdgeMargin;
        return to < from ? ((span.Left + span.Right) * 0.5f, (span.Left + span.Right) * 0.5f) : (from, to);
    }

    /// <summary>The x of the platform's food of that kind while it is still there to be eaten.</summary>
    private static float? FoodAt(Span span, Eat kind)
    {
        if (span.Platform is not { } platform || !platform || platform.Eat != kind || platform.Food is not { } item
            || !item || item.InPool || item.WaitDestroy || item.Owner != platform)
        {
            return null;
        }

        return item.Transform.Position.X;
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
                    Add(platform.GetPosition.X, platform.Transform.LossyScale.X, platform);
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

    private void Add(float centre, float length, Platform? platform = null) =>
        _spans.Add(new Span(centre - length * 0.5f, centre + length * 0.5f, platform));

    /// <summary>
    /// Standing still on a platform, and not in a jump. A sneaker sent down while it already stood
    /// (one fresh from the pool, as the boost's frames without press and its end send down the new
    /// pair of a level built anew in a boost) keeps its descent, since a descent lands only when the
    /// ground appears under it: standing still, it is as ready to step as a landed one, and a press
    /// steps it.
    /// </summary>
    private static bool IsSettled(Sneaker s) =>
        s.IsCanMove && s.Rigidbody.Velocity.LengthSquared() < SettledSpeed * SettledSpeed
        && s.SneakerAnimator is { } a && a.SneakerState is SneakerState.Stopped or SneakerState.Default or SneakerState.ForceDown;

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

    /// <summary>A platform's extent along x; chunk platforms carry the platform, for its food.</summary>
    private readonly record struct Span(float Left, float Right, Platform? Platform);
}
