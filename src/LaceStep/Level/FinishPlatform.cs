using System.Numerics;
using LaceStep.Core;
using LaceStep.Engine.Core;
using LaceStep.Engine.Rendering;
using LaceStep.Game;

namespace LaceStep.Level;

/// <summary>The platform a level ends on, with its finish trigger, fireworks and finish camera pose.</summary>
public sealed class FinishPlatform : Component, IPoolable, IGetInPool, IReturnToPool
{
    /// <summary>The fireworks shown when the level is won, inactive otherwise (set in the template).</summary>
    internal GameObject? _salut;

    internal ParticleSystem? _salutParticleSystem;

    /// <summary>Where the camera goes when the level is won (set in the template).</summary>
    internal Transform? _finishCameraTransform;

    private Action? _startSalut;
    private Engine.Events.GameEvent? _subscribedTo;
    private bool _inPlay;

    public Transform FinishCameraTransform => _finishCameraTransform ?? Transform;

    public float GetScaleX => Transform.LocalScale.X;

    public float GetScaleY => Transform.LocalScale.Y;

    public Vector3 GetPosition => Transform.Position;

    public bool IsSalutShown => _salut is not null && _salut.ActiveSelf;

    // The platform stays on the win's callback list from its first level on and only answers while
    // it is in play: adding and taking out a callback at every level would copy the list each time.
    public void OnGetInPool()
    {
        _inPlay = true;
        _startSalut ??= StartSalut;
        var finished = FinishController.GameFinished;
        if (!ReferenceEquals(_subscribedTo, finished))
        {
            _subscribedTo?.Remove(_startSalut);
            finished.Add(_startSalut);
            _subscribedTo = finished;
        }
    }

    protected override void OnDestroy()
    {
        if (_startSalut is not null)
        {
            _subscribedTo?.Remove(_startSalut);
        }

        _subscribedTo = null;
    }

    public void OnReturnToPool()
    {
        // Particles live in the world, not under the platform: a burst left in them would show up
        // again, where the last level ended, at the next win.
        if (_salut is not null)
        {
            ForEachFirework(static p => p.Stop());
        }

        _salut?.SetActive(false);
        _inPlay = false;
    }

    public void StartSalut()
    {
        if (_salut is null || !_inPlay)
        {
            return;
        }

        _salut.SetActive(true);
        if (Core.GameSettings.ReducedMotion && _salutParticleSystem is { } first)
        {
            // Calmer: one firework instead of the whole display.
            first.Play();
            return;
        }

        ForEachFirework(static p => p.Play());
    }

    // The fireworks may be several systems side by side under the one object.
    private void ForEachFirework(Action<ParticleSystem> action)
    {
        if (_salutParticleSystem is not null)
        {
            action(_salutParticleSystem);
        }

        var more = _salut!.Transform;
        for (int i = 0; i < more.ChildCount; i++)
        {
            var system = more.GetChild(i).GameObject.GetComponent<ParticleSystem>();
            if (system is not null && system != _salutParticleSystem)
            {
                action(system);
            }
        }
    }
}
