namespace Quartet.EndToEnd.Harness;

/// <summary>A table of real-window cases; skipped, with the reason, only where no X server can be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!VirtualScreen.CanProvide(out string reason))
        {
            Skip = reason;
        }
    }
}
