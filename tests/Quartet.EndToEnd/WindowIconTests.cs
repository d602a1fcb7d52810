/*
 * Reads the icon property from the app's live window with X tools and compares it with the icon
 * that the painting code makes at the same size. The property arrives as text, is parsed into
 * numbers, and each pixel is split into channels to match the painted RGBA bytes.
 */
using System.Globalization;
using Quartet.Art;
using Quartet.EndToEnd.Harness;

namespace Quartet.EndToEnd;

[Collection(WindowCollection.Name)]
public sealed class WindowIconTests
{
    [WindowFact]
    public void The_window_carries_the_apps_own_icon()
    {
        using AppProcess app = AppProcess.Launch();
        var search = Tools.Run("xdotool", ["search", "--pid", app.Id.ToString(CultureInfo.InvariantCulture)], TimeSpan.FromSeconds(10), app.Display);
        // First throws when the search found no window, so the test stops here instead of passing
        // an empty id on.
        string window = search.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).First();

        // The icon as the window manager reads it: width, height, then one ARGB number a pixel.
        var icon = Tools.Run("xprop", ["-id", window, "-notype", "-f", "_NET_WM_ICON", "32c", "=$0+", "_NET_WM_ICON"], TimeSpan.FromSeconds(10), app.Display);
        Assert.True(icon.ExitCode == 0 && icon.Output.Contains('=', StringComparison.Ordinal), icon.Output);
        uint[] values = [.. icon.Output[(icon.Output.IndexOf('=', StringComparison.Ordinal) + 1)..]
            .Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Select(v => uint.Parse(v, CultureInfo.InvariantCulture))];
        // The first two numbers are width and height, so for a 64-pixel icon the pixels are the
        // 4096 numbers from index 2 on.
        int size = (int)values[0];
        Assert.Equal(size, (int)values[1]);
        Assert.InRange(size, 64, 256);

        // Pixel for pixel the painted icon (kept in the app as the window library's icon resource).
        byte[] painted = AppIcon.Rgba(size);
        int off = 0;
        for (int i = 0; i < size * size; i++)
        {
            uint argb = values[2 + i];
            // Reorders ARGB into the painted order of red, green, blue, alpha: 0xFF102030 becomes
            // 16, 32, 48, 255.
            int[] got = [(int)(argb >> 16) & 255, (int)(argb >> 8) & 255, (int)argb & 255, (int)(argb >> 24)];
            int alpha = painted[(i * 4) + 3];
            for (int c = 0; c < 4; c++)
            {
                // Colour under a clear pixel does not count.
                if ((c == 3 || alpha > 0) && Math.Abs(got[c] - painted[(i * 4) + c]) > 2)
                {
                    off++;
                    break;
                }
            }
        }

        Assert.True(off == 0, $"{off} of {size * size} icon pixels differ from the painted icon: regenerate packaging/icons (Quartet.Tools icons generate)");
    }
}
