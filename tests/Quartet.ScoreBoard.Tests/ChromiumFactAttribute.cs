namespace Quartet.ScoreBoard.Tests;

/// <summary>A test that needs headless chromium; skipped, saying so, where it is not installed.</summary>
public sealed class ChromiumFactAttribute : FactAttribute
{
    public ChromiumFactAttribute()
    {
        if (Chromium.Find() is null)
        {
            Skip = "chromium is not installed (Debian package chromium)";
        }
    }
}
