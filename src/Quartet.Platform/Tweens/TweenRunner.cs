using System.Numerics;
using Quartet.Platform.Scenes;

namespace Quartet.Platform.Tweens;

/// <summary>Small property tweens on the game clock: a bounce-eased move and a looping position shake.</summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _tweens = new();
    private readonly Randomness.GameRandom _random;

    internal TweenRunner(Randomness.GameRandom random) => _random = random;

    public int Count => _tweens.Count;

    /// <summary>Moves the world position to <paramref name="to"/> over <paramref name="seconds"/>, ending with a bounce.</summary>
    public Tween MoveBounce(Transform target, Vector3 to, float seconds, Action? done = null) =>
        Bounce(target, target.Position, to, seconds, done, local: false);

    /// <summary>
    /// Moves the local position to <paramref name="to"/> over <paramref name="seconds"/>, ending with a
    /// bounce; local, so the move stays true while the parent itself turns or moves.
    /// </summary>
    public Tween MoveLocalBounce(Transform target, Vector3 to, float seconds, Action? done = null) =>
        Bounce(target, target.LocalPosition, to, seconds, done, local: true);

    private Tween Bounce(Transform target, Vector3 from, Vector3 to, float seconds, Action? done, bool local)
    {
        Tween tween = new(target, elapsed =>
        {
            float t = seconds <= 0 ? 1f : Math.Clamp(elapsed / seconds, 0f, 1f);
            // The last step lands on the target itself, not on a rounded blend of it.
            Vector3 at = t >= 1f ? to : Vector3.Lerp(from, to, BounceOut(t));
            if (local)
            {
                target.LocalPosition = at;
            }
            else
            {
                target.Position = at;
            }

            if (t >= 1f)
            {
                done?.Invoke();
                return false;
            }

            return true;
        });
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>Shakes the local position around where it is now; loops forever when <paramref name="loops"/> is negative.</summary>
    public Tween ShakePosition(Transform target, Vector3 strength, float seconds, int loops = -1)
    {
        Vector3 home = target.LocalPosition;
        Tween tween = new(target, elapsed =>
        {
            int cycle = seconds <= 0 ? int.MaxValue : (int)(elapsed / seconds);
            if (loops >= 0 && cycle >= loops)
            {
                target.LocalPosition = home;
                return false;
            }

            float fade = seconds <= 0 ? 0 : 1f - ((elapsed % seconds) / seconds);
            target.LocalPosition = home + new Vector3(
                _random.Range(-1f, 1f) * strength.X * fade,
                _random.Range(-1f, 1f) * strength.Y * fade,
                _random.Range(-1f, 1f) * strength.Z * fade);
            return true;
        });
        _tweens.Add(tween);
        return tween;
    }

    public void KillAll(Transform target)
    {
        foreach (Tween t in _tweens)
        {
            if (t.Target == target)
            {
                t.IsDone = true;
            }
        }
    }

    public static float BounceOut(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }

        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return (n * t * t) + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return (n * t * t) + 0.9375f;
        }

        t -= 2.625f / d;
        return (n * t * t) + 0.984375f;
    }

    internal void Tick(float dt)
    {
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            Tween t = _tweens[i];
            if (t.IsDone || t.Target.SceneObject.IsDestroyed)
            {
                t.IsDone = true;
                continue;
            }

            t.Elapsed += dt;
            if (!t.Step(t.Elapsed))
            {
                t.IsDone = true;
            }
        }

        _tweens.RemoveAll(static t => t.IsDone);
    }
}
