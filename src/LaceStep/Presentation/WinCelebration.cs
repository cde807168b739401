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

    /// <summary>
    /// One sneaker's part: its model, the pose it started from and the running sequence. The
    /// sequence built for a model is kept and played again at that model's next win (the pooled
    /// sneakers come back level after level), so a win makes no new tweens.
    /// </summary>
    private sealed class Dancer
    {
        // A pair holds two sneakers and the pool lends the same few again; this many models are kept.
        private const int KeptModels = 4;

        private readonly List<Kept> _kept = new(KeptModels);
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
            int at = Find(model);
            if (at >= 0 && _kept[at].Y == y && _kept[at].Delay == delay)
            {
                _sequence = _kept[at].Sequence;
                _sequence.Restart();
                return;
            }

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
            Keep(at, new Kept(model, y, delay, _sequence));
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

        private int Find(Transform model)
        {
            for (int i = 0; i < _kept.Count; i++)
            {
                if (ReferenceEquals(_kept[i].Model, model))
                {
                    return i;
                }
            }

            return -1;
        }

        /// <summary>Stores a new sequence in place of the one it replaces, of a destroyed model, or of the oldest.</summary>
        private void Keep(int at, Kept kept)
        {
            if (at < 0)
            {
                at = _kept.FindIndex(static k => k.Model.GameObject.IsDestroyed);
            }

            if (at < 0 && _kept.Count < KeptModels)
            {
                _kept.Add(kept);
                return;
            }

            if (at < 0)
            {
                _kept.RemoveAt(0);
                _kept.Add(kept);
                return;
            }

            _kept[at] = kept;
        }

        private readonly record struct Kept(Transform Model, float Y, float Delay, Sequence Sequence);
    }
}
