using System.Numerics;
using LaceStep.Engine.Core;
using LaceStep.Engine.Mathematics;
using LaceStep.Engine.Rendering;
using LaceStep.Game;

namespace LaceStep.Presentation;

/// <summary>
/// A trail of light behind the pair while boost mode runs: an emitter that keeps to the middle of
/// the two sneakers, a little behind and above them, so what it leaves hangs back as the pair moves on.
/// Its particles are decorative and never touch the game's random source.
/// </summary>
public sealed class BoostTrail : Component
{
    /// <summary>Where the emitter sits relative to the middle of the pair.</summary>
    public static readonly Vector3 Offset = new(-0.35f, 0.3f, 0f);

    internal ParticleSystem? _particles;

    public bool IsOn => _particles is not null && _particles.IsPlaying && BoosterController.IsBoostEnable;

    protected override void Update()
    {
        if (_particles is null)
        {
            return;
        }

        var pair = GameController.SneakersParent;
        bool on = BoosterController.IsBoostEnable && GameController.IsGameStarted
            && pair && pair!.LeftSneaker is { } left && pair.RightSneaker is { } right;
        if (on)
        {
            var middle = (pair!.LeftSneaker!.Position + pair.RightSneaker!.Position) * 0.5f;
            _particles.Transform.Position = middle + Offset;
            if (!_particles.IsEmittingNow)
            {
                _particles.Play();
            }
        }
        else if (_particles.IsEmittingNow)
        {
            _particles.StopEmitting();
        }
    }

    /// <summary>The trail's emitter under a new object of the scene.</summary>
    public static BoostTrail Create()
    {
        var go = new GameObject("BoostTrail");
        var emitter = new GameObject("Particles", go.Transform);
        var ps = emitter.AddComponent<ParticleSystem>();
        ps.Decorative = true;
        ps.Burst = 0;
        ps.RatePerSecond = 90f;
        ps.Lifetime = 0.5f;
        ps.Speed = 0.5f;
        ps.Size = 0.2f;
        ps.Gravity = -0.6f;
        ps.Spread = 0.25f;
        ps.StartColor = new Color(1f, 0.97f, 0.75f, 0.95f);
        ps.EndColor = new Color(1f, 0.55f, 0.3f, 0f);
        var trail = go.AddComponent<BoostTrail>();
        trail._particles = ps;
        return trail;
    }
}
