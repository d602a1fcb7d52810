namespace Quartet.Platform.Tweens;

/// <summary>A running tween; <see cref="Kill"/> stops it where it is.</summary>
public sealed class Tween
{
    internal Tween(Scenes.Transform target, Func<float, bool> step)
    {
        Target = target;
        Step = step;
    }

    public Scenes.Transform Target { get; }

    public bool IsDone { get; internal set; }

    internal Func<float, bool> Step { get; }

    internal float Elapsed { get; set; }

    public void Kill() => IsDone = true;
}
