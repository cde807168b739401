using System.Collections;
using System.Numerics;
using LaceStep.Core;
using LaceStep.Engine.Core;
using LaceStep.Engine.Mathematics;
using LaceStep.Engine.Physics;
using LaceStep.Engine.Rendering;
using LaceStep.Engine.Routines;
using LaceStep.Engine.Tweens;
using LaceStep.Game;

namespace LaceStep.Sneakers;

/// <summary>
/// One of the two bodies the player walks: the face of the sneaker to the rest of the game. It
/// forwards moves to its mover, its trigger contacts to the collision rules, gives its joint the
/// spring settings of the movement configuration, and cycles through colours in boost mode.
/// </summary>
public sealed class Sneaker : Component, IPoolable, IGetInPool, IReturnToPool
{
    /// <summary>Constraints of a sneaker waiting in the pool: all rotations and position z frozen.</summary>
    public const RigidbodyConstraints PooledConstraints = (RigidbodyConstraints)120;

    /// <summary>Name of the material colour the boost cycle animates.</summary>
    public const string ColorProperty = "_Intensity";

    internal ParticleSystem? _boostParticle;
    internal Color[] _boostColor = [Color.White];
    internal MeshRenderer? _meshRenderer;
    internal float _timeColor = 1f;

    /// <summary>Where the pair's lace attaches (set in the template).</summary>
    public Transform? LineContainer;

    public SneakerAnimator? SneakerAnimator;
    public ColliderChanger? ColliderChanger;
    public SneakerMover? SneakerMover;

    /// <summary>True while the sneaker waits in the pool.</summary>
    public bool InPool;

    private Color _meshStartColor = Color.White;
    private RoutineHandle? _rainbow;
    private bool _rainbowOn;
    private Action<bool>? _boostHandler;
    private ShakeTween? _switchShake;
    private Tween<Vector3>? _switchSlide;
    private RainbowCycle? _rainbowCycle;

    public SpringJoint SpringJoint { get; private set; } = null!;

    public Rigidbody Rigidbody { get; private set; } = null!;

    public bool IsCanMove => SneakerMover!.IsCanMove;

    public Vector3 Position => Transform.Position;

    /// <summary>The colour cycle of boost mode is running.</summary>
    public bool IsRainbowOn => _rainbowOn && _rainbow is not null && _rainbow.IsRunning;

    /// <summary>The current boost colour of the sneaker's material.</summary>
    public Color CurrentColor => _meshRenderer is null ? Color.White : _meshRenderer.Material.GetColor(ColorProperty);

    protected override void Awake()
    {
        SpringJoint = GetComponent<SpringJoint>()!;
        Rigidbody = GetComponent<Rigidbody>()!;
        _boostHandler = BoostChanged;
        BoosterController.BoostEnableChanged.Add(_boostHandler);
        if (_meshRenderer is not null)
        {
            _meshStartColor = _meshRenderer.Material.GetColor(ColorProperty);
        }

        GetConfig();
    }

    protected override void OnDestroy()
    {
        if (_boostHandler is not null)
        {
            BoosterController.BoostEnableChanged.Remove(_boostHandler);
        }
    }

    /// <summary>The spring settings of the movement configuration, given to the joint.</summary>
    public void GetConfig()
    {
        SpringJoint.MinDistance = MovementConfig.MinDistance;
        SpringJoint.MaxDistance = MovementConfig.MaxDistance;
        SpringJoint.Spring = MovementConfig.Spring;
        SpringJoint.MassScale = MovementConfig.MassScale;
        SpringJoint.ConnectedMassScale = MovementConfig.ConnectMassScale;
    }

    /// <summary>
    /// Makes a colour this sneaker's own: shown at once unless the boost's colour cycle runs, and
    /// the colour that the end of a boost and the return to the pool give back.
    /// </summary>
    public void SetOwnColor(Color color)
    {
        _meshStartColor = color;
        if (!IsRainbowOn)
        {
            SetColor(color);
        }
    }

    public void SetBootsDynamicFriction(float value) => ColliderChanger!.SetDynamicFriction(value);

    public void SetConstraints(RigidbodyConstraints constraints) => Rigidbody.Constraints = constraints;

    public void Jump() => SneakerMover!.Jump();

    public void ForceDown(float downSpeed, Action? onComplete, bool force) => SneakerMover!.ForceDown(downSpeed, onComplete, force);

    public void OnGetInPool()
    {
        GameObject.SetActive(true);
        Transform.LocalScale = Vector3.One;
        Transform.Rotation = Quaternion.Identity;
        SneakerAnimator!.SneakerState = SneakerState.Default;
        GetConfig();
        InPool = false;
        if (_boostParticle is not null)
        {
            _boostParticle.Clear();
            _boostParticle.GameObject.SetActive(false);
        }
    }

    public void OnReturnToPool()
    {
        // A pending move or stop of the last sequence must not land on the sneaker once it is lent again.
        SneakerAnimator!.ResetModel();
        GameObject.SetActive(false);
        Rigidbody.Velocity = Vector3.Zero;
        Rigidbody.Mass = 1f;
        ColliderChanger!.OnReturnToPool();
        InPool = true;
        SetConstraints(PooledConstraints);
        Transform.Rotation = Quaternion.Identity;
        _meshRenderer?.Material.SetColor(ColorProperty, _meshStartColor);
    }

    public void BoostChanged(bool isEnable)
    {
        if (InPool || !GameController.IsGameStarted)
        {
            return;
        }

        if (isEnable)
        {
            // One cycle per sneaker, played again on every boost; one still running starts over.
            _rainbowOn = true;
            if (_rainbow is null)
            {
                _rainbow = StartRoutine(RainbowRoutine());
            }
            else
            {
                _rainbow.Stop();
                RestartRoutine(_rainbow);
            }

            if (_boostParticle is not null)
            {
                _boostParticle.GameObject.SetActive(true);
                _boostParticle.Play();
            }

            return;
        }

        if (!_rainbowOn || _rainbow is null)
        {
            return;
        }

        _rainbow.Stop();
        _rainbowOn = false;
        _meshRenderer?.Material.SetColor(ColorProperty, _meshStartColor);
        if (_boostParticle is not null)
        {
            _boostParticle.Clear();
            _boostParticle.GameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Fades from colour to colour, one per <see cref="_timeColor"/> seconds, for as long as boost
    /// mode lasts. A transition time of zero or less shows each colour for one frame. The cycle is
    /// kept and played again from its start on every boost.
    /// </summary>
    public IEnumerator RainbowRoutine() => _rainbowCycle ??= new RainbowCycle(this);

    /// <summary>The colour cycle as a routine body that can be played again; one call of MoveNext is one frame of it.</summary>
    private sealed class RainbowCycle(Sneaker sneaker) : IEnumerator
    {
        private bool _begun;
        private float _value;
        private int _index;
        private Color _current;

        public object? Current => WaitForEndOfFrame.Instance;

        public bool MoveNext()
        {
            var colors = sneaker._boostColor;
            if (!_begun)
            {
                _begun = true;
                _value = 0f;
                _index = 0;
                _current = colors.Length > 0 ? colors[0] : sneaker._meshStartColor;
                sneaker.SetColor(_current);
            }

            if (colors.Length == 0)
            {
                return false;
            }

            float timeColor = sneaker._timeColor;
            _value += Time.DeltaTime;
            float t = timeColor > 0f ? Math.Clamp(_value / timeColor, 0f, 1f) : 1f;
            var target = colors[_index];
            var current = _current;
            // The end of a transition shows the target exactly, not its value rounded on the way.
            var c = t >= 1f ? target : new Color(
                current.R + ((target.R - current.R) * t),
                current.G + ((target.G - current.G) * t),
                current.B + ((target.B - current.B) * t),
                current.A + ((target.A - current.A) * t));
            sneaker.SetColor(c);
            if (t >= 1f)
            {
                _current = c;
                _value = 0f;
                _index++;
                if (_index > colors.Length - 1)
                {
                    _index = 0;
                }
            }

            return true;
        }

        public void Reset() => _begun = false;
    }

    /// <summary>The shake of the front sneaker in a boost switch-over: made once, played again from its start.</summary>
    public ShakeTween ShakeForSwitch()
    {
        if (_switchShake is null)
        {
            _switchShake = Transform.ShakeLocalScale(0.1f, 2f, 0, 90f, true);
        }
        else
        {
            _switchShake.Restart();
        }

        return _switchShake;
    }

    /// <summary>The slide of the rear sneaker beside the front one in a boost switch-over, to <paramref name="to"/> in 0.1 s.</summary>
    public Tween<Vector3> SlideForSwitch(Vector3 to, Action onComplete)
    {
        if (!Tween<Vector3>.TryPlayTo(_switchSlide, Transform, to, 0.1f))
        {
            _switchSlide = Transform.TweenPosition(to, 0.1f);
        }

        return _switchSlide.OnComplete(onComplete);
    }

    protected override void OnTriggerEnter(Collider other) => CollisionController.BootsOnTriggerEnter(this, other);

    protected override void OnTriggerExit(Collider other) => CollisionController.BootsOnTriggerExit(this, other);

    private void SetColor(Color c) => _meshRenderer?.Material.SetColor(ColorProperty, c);
}
