using LaceStep.Engine.Core;
using LaceStep.Engine.Diagnostics;
using LaceStep.Engine.Storage;

namespace LaceStep.Engine.Tweens;

/// <summary>
/// Moves the playing tweens and sequences once per frame, after the delayed routines. Tweens made
/// while the runner moves the others play from the next frame on. Ended, killed and sequenced
/// tweens are dropped in a pass of their own after all were moved, so nothing allocates per frame.
/// </summary>
internal sealed class TweenRunner
{
    private readonly Runtime _runtime;
    private readonly List<TweenBase> _tweens = [];
    private bool _advancing;

    internal TweenRunner(Runtime runtime) => _runtime = runtime;

    /// <summary>Tweens and sequences playing on their own (not inside a sequence).</summary>
    public int PlayingCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens)
            {
                if (t.Parent is null && t.IsActive)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Tweens the runner still holds, ended ones not yet dropped included.</summary>
    internal int HeldCount => _tweens.Count;

    internal GameLog Log => _runtime.Log;

    internal GameRandom Random => _runtime.Random;

    internal void Add(TweenBase tween)
    {
        tween.InRunner = true;
        _tweens.Add(tween);
    }

    internal void Advance(float deltaTime)
    {
        _advancing = true;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (tween.Parent is not null || !tween.IsActive)
            {
                continue;
            }

            try
            {
                tween.AdvanceBy(deltaTime);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // A tween whose value cannot be written any more would fail every frame; it stops.
                Log.Error($"{tween} failed and was killed: {ex}");
                tween.Kill();
            }
        }

        _advancing = false;
        RemoveEnded();
    }

    internal int Kill(object target, bool complete)
    {
        ArgumentNullException.ThrowIfNull(target);
        int found = 0;
        // Completing may start new tweens from callbacks; they are not looked at here.
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (tween.Parent is not null || !tween.IsActive || !Matches(tween.Target, target))
            {
                continue;
            }

            found++;
            if (complete)
            {
                tween.Complete();
            }
            else
            {
                tween.Kill();
            }
        }

        if (!_advancing)
        {
            RemoveEnded();
        }

        return found;
    }

    internal void KillAll()
    {
        foreach (var tween in _tweens)
        {
            if (tween.Parent is null)
            {
                tween.Kill();
            }
        }

        if (!_advancing)
        {
            RemoveEnded();
        }
    }

    private static bool Matches(object? target, object query)
    {
        if (target is null)
        {
            return false;
        }

        if (ReferenceEquals(target, query))
        {
            return true;
        }

        return query is GameObject go && target switch
        {
            Transform t => ReferenceEquals(t.GameObject, go),
            Component c => ReferenceEquals(c.GameObject, go),
            _ => false,
        };
    }

    private void RemoveEnded()
    {
        int write = 0;
        for (int read = 0; read < _tweens.Count; read++)
        {
            var tween = _tweens[read];
            if (tween.Parent is not null || !tween.IsActive)
            {
                tween.InRunner = false;
                continue;
            }

            _tweens[write++] = tween;
        }

        _tweens.RemoveRange(write, _tweens.Count - write);
    }
}
