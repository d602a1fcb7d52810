using Quartet.Platform.Desktop.Input;

namespace Quartet.EndToEnd.Host;

public sealed class InputLatchTests
{
    /// <summary>
    /// Each step is what the window saw before that engine step ('d' down, 'u' up); the expected
    /// string is what each engine step is told ('1' held, '0' not).
    /// </summary>
    [Theory]
    [InlineData("du,,", "100")]             // a click between two steps is one pressed step, then released
    [InlineData("d,,u,", "1100")]           // a held press
    [InlineData(",d,u", "010")]
    [InlineData("dud,,", "101")]            // click and press again: both presses are seen
    [InlineData("dudu,,,", "1010")]         // a double click between two steps is two clicks
    [InlineData("u,d,", "011")]             // a release never seen down is ignored
    [InlineData("dd,uu,", "100")]           // repeats of the same state are not edges
    [InlineData("dudududu,,,,", "10100")]   // a burst keeps two clicks and ends released
    [InlineData("dudududud,,,,", "10111")]  // ...or ends held when the last edge was a press
    public void Hands_out_one_edge_per_step(string script, string expected)
    {
        var latch = new InputLatch();
        string seen = "";
        foreach (string step in script.Split(','))
        {
            foreach (char c in step)
            {
                latch.Set(c == 'd');
            }

            seen += latch.Consume() ? '1' : '0';
        }

        Assert.Equal(expected, seen);
    }
}
