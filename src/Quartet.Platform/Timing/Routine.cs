using System.Collections;
using Quartet.Platform.Scenes;

namespace Quartet.Platform.Timing;

/// <summary>A running timed routine, a delayed call or a repeating call, owned by one component.</summary>
public sealed class Routine
{
    internal Routine(Component owner, string? name, RoutineKind kind)
    {
        Owner = owner;
        Name = name;
        Kind = kind;
    }

    public Component Owner { get; }

    /// <summary>The method name it was started by, or null for a routine started from an enumerator.</summary>
    public string? Name { get; }

    public RoutineKind Kind { get; }

    public bool IsDone { get; internal set; }

    internal IEnumerator? Body { get; set; }

    internal Action? Call { get; set; }

    internal float Interval { get; set; }

    // What the routine is waiting for; at most one of these is set.
    internal double ResumeAtGameTime { get; set; } = double.NegativeInfinity;

    internal double ResumeAtRealTime { get; set; } = double.NegativeInfinity;

    internal Func<bool>? ResumeWhen { get; set; }

    internal Routine? ResumeAfter { get; set; }

    // The routine started for this one by yielding an enumerator: it stops when this one is stopped.
    internal Routine? Nested { get; set; }

    // The routine waiting for this one to end, woken in the same frame it ends.
    internal Routine? Waiter { get; set; }

    // The owner's deactivation count when started; a routine does not outlive a deactivation.
    internal int OwnerDeactivations { get; set; }

    internal long ResumeFrame { get; set; }
}
