namespace Quartet.Shell;

/// <summary>What a controller's frame step does while its play is held.</summary>
public enum PausedStep
{
    Runs,
    DisplaysOnly,
    Nothing,
}
