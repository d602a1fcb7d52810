/*
 * Checks line wrapping with a fake measure of 10 px per character, so widths can be worked out by
 * counting letters.
 */
using Quartet.Platform.Desktop.Drawing;

namespace Quartet.EndToEnd.Host;

public sealed class TextWrapTests
{
    // Every character is 10 px wide.
    private static float Measure(string s) => s.Length * 10f;

    [Theory]
    [InlineData("one two three", 1000, "one two three")]
    [InlineData("one two three", 70, "one two|three")]
    [InlineData("one two three", 30, "one|two|three")]
    [InlineData("extraordinary word", 50, "extraordinary|word")] // a long word stays whole
    [InlineData("first\nsecond line", 1000, "first|second line")]
    [InlineData("a\r\n\r\nb", 1000, "a||b")]                   // blank lines are kept
    [InlineData("  spaced   out  ", 1000, "spaced out")]
    [InlineData("", 100, "")]
    public void Breaks_lines_at_spaces_and_newlines(string text, float width, string expected)
    {
        var lines = new List<string>();
        TextWrap.Wrap(text, width, Measure, lines);
        // Lines are joined with a bar, so "a||b" shows an empty line between. At width 70, "one
        // two" is exactly 70 px and still fits.
        Assert.Equal(expected, string.Join('|', lines));
    }
}
