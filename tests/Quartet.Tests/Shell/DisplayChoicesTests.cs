/*
 * Checks both directions of the smoothing choice: stored text read as a sample count, and the
 * settings cycle with its label and stored form at each stop. Auto is -1 and off is 0.
 */
using Quartet.Shell;

namespace Quartet.Tests.Shell;

/// <summary>The smoothing choice: left to the renderer until a player picks one, and a stored pick kept as it was.</summary>
public sealed class DisplayChoicesTests
{
    /// <summary>
    /// Reading goes by a fixed set and not by a range: "3" lies between accepted values and still
    /// gives -1.
    /// </summary>
    [Theory]
    [InlineData(null, -1)]
    [InlineData("", -1)]
    [InlineData("auto", -1)]
    [InlineData("0", 0)]
    [InlineData("2", 2)]
    [InlineData("4", 4)]
    [InlineData("8", 8)]
    [InlineData("3", -1)]
    [InlineData("-1", -1)]
    [InlineData("16", -1)]
    [InlineData("four", -1)]
    public void A_stored_smoothing_reads_as_its_samples_and_anything_unknown_as_auto(string? stored, int samples) =>
        Assert.Equal(samples, DisplayChoices.ParseSmoothing(stored));

    [Fact]
    public void The_settings_cycle_auto_off_2_4_8_and_round_again_each_stored_and_read_back()
    {
        var seen = new List<string>();
        int samples = DisplayChoices.DefaultSmoothing;
        // Five steps visit all five choices, and the fifth must lead from 8 back to the default,
        // which the last assertion checks.
        for (int i = 0; i < 5; i++)
        {
            seen.Add(DisplayChoices.SmoothingText(samples));
            samples = DisplayChoices.NextSmoothing(samples);
            Assert.Equal(samples, DisplayChoices.ParseSmoothing(DisplayChoices.SmoothingStored(samples)));
        }

        Assert.Equal(["Smoothing: auto", "Smoothing: off", "Smoothing: 2×", "Smoothing: 4×", "Smoothing: 8×"], seen);
        Assert.Equal(DisplayChoices.DefaultSmoothing, samples);
    }
}
