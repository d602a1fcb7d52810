namespace Quartet.EndToEnd.Harness;

/// <summary>A test of the real window; skipped, with the reason, only where no X server can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!VirtualScreen.CanProvide(out string reason))
        {
            Skip = reason;
        }
    }
}
