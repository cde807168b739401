using LaceStep.Level;
using LaceStep.Sneakers;
using LaceStep.UI;

namespace LaceStep.Game;

/// <summary>What the built-in player does with the pointer in the coming frame.</summary>
public enum PointerAction
{
    None,
    Press,
    Release,

    /// <summary>Tap the next-level button of the level-complete page.</summary>
    TapNextLevel,

    /// <summary>Tap the restart button of the level-failed page.</summary>
    TapRestart,
}

/// <summary>
/// A built-in player that plays as a person would: it only presses and releases the pointer and
/// taps the end pages' buttons. Before every frame it is asked what to do; it reads the level's
/// layout and the sneakers' positions, picks a landing spot on a platform ahead of the rear
/// sneaker, and lets go when the jumping sneaker, carried on for the time a release takes to act,
/// would come down over that spot. It never moves anything itself; whoever drives the frames
/// carries its answers out (<see cref="Tap"/> for the buttons).
/// </summary>
public sealed class AutoPlayer
{
    /// <summary>Time from the decision to release until the sneaker starts straight down: one frame, then the descent sequence's 0.1 s.</summary>
    public const float ReleaseLead = 0.1f + (1f / 60f);

    /// <summary>Longest step it aims for, and how far past the other sneaker it lands at most (the spring is slack up to 3).</summary>
    public const float MaxStep = 4f;
    public const float MaxAhead = 2.8f;

    /// <summary>Shortest step a press gives: a press of one frame still carries the sneaker about 0.9 ahead.</summary>
    public const float MinStep = 1f;

    /// <summary>Kept between the sneaker's centre and a platform's end.</summary>
    public const float EdgeMargin = 0.45f;

    private const int MaxHoldFrames = 60;
    private const int RestFrames = 3;

    private bool _holding;
    private int _heldFrames;
    private int _restFrames;
    private Sneaker? _jumper;
    private float _targetX;

    /// <summary>Presses made so far.</summary>
    public int Presses { get; private set; }

    /// <summary>Forgets a step in progress (a new level or restart starts from rest).</summary>
    public void Reset()
    {
        _holding = false;
        _heldFrames = 0;
        _restFrames = 0;
        _jumper = null;
    }

    /// <summary>Decides what to do before the next frame: a pointer edge, a button to tap, or nothing.</summary>
    public PointerAction NextFrame()
    {
        if (!GameController.IsGameStarted)
        {
            if (_holding)
            {
                Reset();
                return PointerAction.Release;
            }

            Reset();
            return EndPageButton();
        }

        var pair = GameController.SneakersParent;
        if (pair is null || pair.LeftSneaker is null || pair.RightSneaker is null)
        {
            return PointerAction.None;
        }

        return _holding ? WhileHolding() : WhileResting(pair);
    }

    private PointerAction WhileHolding()
    {
        _heldFrames++;
        var jumper = _jumper!;
        float x = jumper.Position.X + (jumper.Rigidbody.Velocity.X * ReleaseLead);
        if (x >= _targetX || _heldFrames >= MaxHoldFrames || jumper.SneakerAnimator!.SneakerState != SneakerState.StartJump)
        {
            _holding = false;
            _restFrames = 0;
            return PointerAction.Release;
        }

        return PointerAction.None;
    }

    private PointerAction WhileResting(SneakersParent pair)
    {
        _restFrames++;
        var left = pair.LeftSneaker!;
        var right = pair.RightSneaker!;
        if (_restFrames < RestFrames || !AtRest(left) || !AtRest(right))
        {
            return PointerAction.None;
        }

        var rear = left.Position.X > right.Position.X ? right : left;
        var front = rear == left ? right : left;
        if (FinishControlle.IsFinished(rear))
        {
            return PointerAction.None;
        }

        _targetX = PickLanding(rear.Position.X, front.Position.X);
        _jumper = rear;
        _holding = true;
        _heldFrames = 0;
        Presses++;
        return PointerAction.Press;
    }

    private static bool AtRest(Sneaker s) =>
        s.IsCanMove
        && s.SneakerAnimator!.SneakerState is SneakerState.Default or SneakerState.Stopped
        && !s.SneakerAnimator.IsAnimating
        && s.Rigidbody.Velocity.LengthSquared() < 0.01f;

    /// <summary>The farthest safe spot within reach; failing that, a shorter hop onto the nearest safe ground ahead.</summary>
    internal static float PickLanding(float rear, float front)
    {
        float reach = Math.Min(rear + MaxStep, front + MaxAhead);
        float best = float.NaN;
        float nearest = float.NaN;
        Visit(rear, reach, ref best, ref nearest);
        if (!float.IsNaN(best))
        {
            return best;
        }

        return float.IsNaN(nearest) ? rear + MinStep : nearest;
    }

    private static void Visit(float rear, float reach, ref float best, ref float nearest)
    {
        var start = LevelGenerator.StartPlatform;
        if (start)
        {
            Consider(start!.GetPosition.X, start.GetScaleX, 0f, rear, reach, ref best, ref nearest);
        }

        var chunks = LevelGenerator.Chanks;
        for (int i = 0; i < chunks.Count; i++)
        {
            var platforms = chunks[i].Platforms;
            for (int j = 0; j < platforms.Count; j++)
            {
                var p = platforms[j];
                Consider(p.GetPosition.X, p.GetScaleX, 0f, rear, reach, ref best, ref nearest);
            }
        }

        var finish = LevelGenerator.FinishPlatform;
        if (finish)
        {
            // Only the part of the finish under its trigger counts: it begins a unit in.
            Consider(finish!.GetPosition.X, finish.GetScaleX, 1f, rear, reach, ref best, ref nearest);
        }
    }

    private static void Consider(float centre, float length, float skipLeft, float rear, float reach, ref float best, ref float nearest)
    {
        float lo = centre - (length * 0.5f) + skipLeft + EdgeMargin;
        float hi = centre + (length * 0.5f) - EdgeMargin;
        if (hi < lo)
        {
            lo = hi = centre;
        }

        float from = rear + MinStep;
        if (hi < from)
        {
            return;
        }

        float spot = Math.Min(hi, reach);
        if (spot >= lo && spot >= from && (float.IsNaN(best) || spot > best))
        {
            best = spot;
        }

        float first = Math.Max(lo, from);
        if (float.IsNaN(nearest) || first < nearest)
        {
            nearest = first;
        }
    }

    /// <summary>Taps the button an answer names; false when it does not take clicks now (or the answer is no tap).</summary>
    public static bool Tap(PointerAction action) => action switch
    {
        PointerAction.TapNextLevel => PageManager.Get<FinishPage>()?.TapNextLevel() ?? false,
        PointerAction.TapRestart => PageManager.Get<LoosePage>()?.TapRestart() ?? false,
        _ => false,
    };

    private static PointerAction EndPageButton()
    {
        var finish = PageManager.Get<FinishPage>();
        if (finish is not null && finish.IsOpen)
        {
            return finish.CanTapNextLevel ? PointerAction.TapNextLevel : PointerAction.None;
        }

        var loose = PageManager.Get<LoosePage>();
        return loose is not null && loose.IsOpen && loose.CanTapRestart ? PointerAction.TapRestart : PointerAction.None;
    }
}
