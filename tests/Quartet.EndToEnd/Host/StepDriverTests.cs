/*
 * Checks how long the loop sleeps before a frame and how many engine steps it runs for a given
 * elapsed time.
 */
using Quartet.Platform.Desktop;
using Quartet.Platform.Hosting;

namespace Quartet.EndToEnd.Host;

/// <summary>The loop's pacing: a frame waits out the rest of its period, and steps follow the time that passed.</summary>
public sealed class StepDriverTests
{
    [Theory]
    [InlineData(0.000, 16)]
    [InlineData(0.010, 6)]
    [InlineData(0.0162, 0)]
    [InlineData(0.020, 0)]
    public void A_frame_sleeps_the_whole_milliseconds_left_of_its_period(double since, int sleepMs)
    {
        // The period is about 16.67 ms: 10 ms in leaves 6.67, cut down to 6, and a late frame
        // sleeps 0.
        Assert.Equal(TimeSpan.FromMilliseconds(sleepMs), StepDriver.SleepBefore(since, 1.0 / 60.0));
    }

    [Theory]
    [InlineData(1.0 / 60.0, 1)]
    [InlineData(0.0164, 1)]
    [InlineData(0.0168, 1)]
    [InlineData(0.010, 0)]
    [InlineData(0.034, 2)]
    [InlineData(1.0, StepDriver.MaxStepsPerFrame)]
    public void Steps_follow_the_elapsed_time_a_frame_near_the_step_counting_as_one(double elapsed, int steps)
    {
        var host = new HeadlessHost();
        var driver = new StepDriver(host.Engine);
        // 0.034 s holds 2.04 periods and gives 2; a full second would be 60 and is capped.
        Assert.Equal(steps, driver.Run(elapsed));
    }

    [Fact]
    public void A_stall_drops_its_backlog_instead_of_racing_after_it()
    {
        var host = new HeadlessHost();
        var driver = new StepDriver(host.Engine);
        driver.Run(1.0);
        // The same driver runs twice, so leftover time would show here as extra steps.
        Assert.Equal(1, driver.Run(1.0 / 60.0));
    }
}
