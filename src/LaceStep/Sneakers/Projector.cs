using System.Numerics;
using LaceStep.Engine.Core;

namespace LaceStep.Sneakers;

/// <summary>The jump shadow: shown exactly while its sneaker is in <see cref="SneakerState.StartJump"/>.</summary>
public sealed class Projector : Component
{
    internal SneakerAnimator? _sneakerAnimator;

    private bool _isEnable;
    private Action<SneakerState>? _handler;

    public bool IsEnable
    {
        get => _isEnable;
        set
        {
            _isEnable = value;
            GameObject.SetActive(value);
        }
    }

    protected override void Awake()
    {
        _handler = SneakerStateChanged;
        _sneakerAnimator?.SneakerStateChanged.Add(_handler);
    }

    public void SneakerStateChanged(SneakerState state) => IsEnable = state == SneakerState.StartJump;

    /// <summary>Height of the ground the jump left from; the shadow stays on it while the sneaker flies.</summary>
    private float _groundY;

    private Vector3 _localScale;

    protected override void OnEnable()
    {
        var sneaker = Transform.Parent;
        _groundY = sneaker is null ? Transform.Position.Y : sneaker.Position.Y;
        _localScale = _localScale == Vector3.Zero ? Transform.LocalScale : _localScale;
    }

    /// <summary>
    /// Keeps the shadow on the take-off ground under the sneaker, smaller the higher the sneaker
    /// is. It has no collider, so moving it never touches the play.
    /// </summary>
    protected override void Update()
    {
        if (Transform.Parent is not { } sneaker)
        {
            return;
        }

        var p = sneaker.Position;
        float height = Math.Max(0f, p.Y - _groundY);
        Transform.Position = new Vector3(p.X, _groundY + 0.01f, p.Z);
        float shrink = 1f / (1f + height * 0.6f);
        Transform.LocalScale = new Vector3(_localScale.X * shrink, _localScale.Y, _localScale.Z * shrink);
    }
}
