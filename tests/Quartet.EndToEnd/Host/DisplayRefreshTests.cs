/*
 * Checks that DisplayRefresh.Sensible passes 60 and 144 through unchanged and answers Fallback for
 * 0, -1, 5 and 9999.
 */
using Quartet.Platform.Desktop;

namespace Quartet.EndToEnd.Host;

public class DisplayRefreshTests
{
    [Theory]
    [InlineData(0, DisplayRefresh.Fallback)]
    [InlineData(-1, DisplayRefresh.Fallback)]
    [InlineData(5, DisplayRefresh.Fallback)]
    [InlineData(9999, DisplayRefresh.Fallback)]
    [InlineData(60, 60)]
    [InlineData(144, 144)]
    public void A_reported_rate_is_used_only_where_it_is_plausible(int hz, double paced) => Assert.Equal(paced, DisplayRefresh.Sensible(hz));
}
