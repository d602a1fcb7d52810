namespace Quartet.EndToEnd.Harness;

/// <summary>
/// A test of built download archives; skipped, with the reason, where they have not been built
/// (packaging/release.sh builds them; .ci/run does). With <c>window</c>, it also needs an X server.
/// </summary>
public sealed class ReleaseFactAttribute : FactAttribute
{
    public ReleaseFactAttribute(string platform, bool window = false)
    {
        Skip = ReleaseArchives.Missing([platform]);
        if (Skip is null && window && !VirtualScreen.CanProvide(out string reason))
        {
            Skip = reason;
        }
    }
}
