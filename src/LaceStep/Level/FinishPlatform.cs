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

    public Transform FinishCameraTransform => _finishCameraTransform ?? Transform;

    public float GetScaleX => Transform.LocalScale.X;

    public float GetScaleY => Transform.LocalScale.Y;

    public Vector3 GetPosition => Transform.Position;

    public bool IsSalutShown => _salut is not null && _salut.ActiveSelf;

    public void OnGetInPool()
    {
        _startSalut ??= StartSalut;
        FinishController.GameFinished.Add(_startSalut);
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
        if (_startSalut is not null)
        {
            FinishController.GameFinished.Remove(_startSalut);
        }
    }

    public void StartSalut()
    {
        if (_salut is null)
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
