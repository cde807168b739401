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
    internal Transform? _finishCaremaTransform;

    private Action? _startSalut;

    public Transform FinishCameraTransform => _finishCaremaTransform ?? Transform;

    public float GetScaleX => Transform.LocalScale.X;

    public float GetScaleY => Transform.LocalScale.Y;

    public Vector3 GetPosition => Transform.Position;

    public bool IsSalutShown => _salut is not null && _salut.ActiveSelf;

    public void OnGetInPool()
    {
        _startSalut ??= StartSalut;
        FinishControlle.GameFinished.Add(_startSalut);
    }

    public void OnReturnToPool()
    {
        _salut?.SetActive(false);
        if (_startSalut is not null)
        {
            FinishControlle.GameFinished.Remove(_startSalut);
        }
    }

    public void StartSalut()
    {
        if (_salut is null)
        {
            return;
        }

        _salut.SetActive(true);
        _salutParticleSystem?.Play();

        // The fireworks may be several systems side by side under the one object.
        var more = _salut.Transform;
        for (int i = 0; i < more.ChildCount; i++)
        {
            var system = more.GetChild(i).GameObject.GetComponent<ParticleSystem>();
            if (system is not null && system != _salutParticleSystem)
            {
                system.Play();
            }
        }
    }
}
