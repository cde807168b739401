using System.Numerics;
using LaceStep.Engine.Core;
using LaceStep.Engine.Tweens;
using LaceStep.Game;
using LaceStep.Sneakers;

namespace LaceStep.Presentation;

/// <summary>
/// The sneakers' celebration of a win: once play has stopped on the finish, each sneaker's model
/// hops twice and spins round once, the second a beat after the first. Only the models move (the
/// bodies, their colliders and the level's result are untouched), and the next start puts them back.
/// </summary>
public sealed class WinCelebration : Component
{
    /// <summary>From the win to the first hop: the sneakers have settled on the finish by then.</summary>
    public const float DelaySeconds = 0.45f;

    /// <summary>How much later the second sneaker hops than the first.</summary>
    public const float StaggerSeconds = 0.12f;

    public const float HopHeight = 0.8f;

    private readonly Dancer _left = new();
    private readonly Dancer _right = new();
    private Action? _finished;
    private Action? _started;

    /// <summary>Whether either sneaker is still celebrating.</summary>
    public bool IsPlaying => _left.IsPlaying || _right.IsPlaying;

    protected override void Awake()
    {
        _finished = GameFinished;
        _started = GameStarted;
        FinishController.GameFinished.Add(_finished);
        GameController.GameStarted.Add(_started);
    }

    protected override void OnDestroy()
    {
        FinishController.GameFinished.Remove(_finished!);
        GameController.GameStarted.Remove(_started!);
    }

    public void GameFinished()
    {
        var pair = GameController.SneakersParent;
        if (!pair)
        {
            return;
        }

        _left.Start(pair!.LeftSneaker, DelaySeconds);
        _right.Start(pair.RightSneaker, DelaySeconds + StaggerSeconds);
    }

    public void GameStarted()
    {
        _left.Stop();
        _right.Stop();
    }

    /// <summary>One sneaker's part: its model, the pose it started from and the running sequence.</summary>
    private sealed class Dancer
    {
        private Transform? _model;
        private Vector3 _basePosition;
        private Sequence? _sequence;
        private Action? _done;

        public bool IsPlaying => _sequence is not null && _sequence.IsActive;

        public void Start(Sneaker? sneaker, float delay)
        {
            Stop();
            var model = sneaker?.SneakerAnimator?.AnimationTransform;
            if (model is null)
            {
                return;
            }

            _model = model;
            _basePosition = model.LocalPosition;
            float y = _basePosition.Y;
            _done ??= Stop;
            _sequence = Tween.Sequence()
                .AppendInterval(delay)
                .Append(model.TweenLocalY(y + HopHeight, 0.22f).SetEase(Ease.OutQuad))
                .Join(model.TweenLocalRotation(new Vector3(0f, 120f, 0f), 0.22f))
                .Append(model.TweenLocalY(y, 0.2f).SetEase(Ease.InQuad))
                .Join(model.TweenLocalRotation(new Vector3(0f, 240f, 0f), 0.2f))
                .Append(model.TweenLocalY(y + HopHeight * 0.45f, 0.16f).SetEase(Ease.OutQuad))
                .Join(model.TweenLocalRotation(new Vector3(0f, 360f, 0f), 0.16f))
                .Append(model.TweenLocalY(y, 0.14f).SetEase(Ease.InQuad))
                .OnComplete(_done);
        }

        /// <summary>Ends the celebration where it is and puts the model back on its pose, upright.</summary>
        public void Stop()
        {
            _sequence?.Kill();
            _sequence = null;
            if (_model is not null)
            {
                _model.LocalPosition = _basePosition;
                _model.LocalRotation = Quaternion.Identity;
                _model = null;
            }
        }
    }
}
