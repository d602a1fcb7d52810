/*
 * Tells the scheduler how to run an entry and what ends it.
 */
namespace Quartet.Platform.Timing;

public enum RoutineKind
{
    Routine,
    DelayedCall,
    RepeatingCall,
}
