namespace Quartet.EndToEnd.Harness;

/// <summary>A table of cases over every platform's archive; skipped, with the reason, unless all of them are built.</summary>
public sealed class ReleaseTheoryAttribute : TheoryAttribute
{
    public ReleaseTheoryAttribute()
    {
        Skip = ReleaseArchives.Missing(ReleaseArchives.Platforms);
    }
}
