using System.Buffers.Binary;
using Quartet.Art;
using Quartet.Tools.Icons;

namespace Quartet.Tests.Art;

/// <summary>The icon files kept in packaging/icons, which the downloads carry and the desktops read.</summary>
public class AppIconFilesTests
{
    private static string Icons()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        while (here is not null && !File.Exists(Path.Combine(here.FullName, "Quartet.sln")))
        {
            here = here.Parent;
        }

        return Path.Combine(here!.FullName, "packaging", "icons");
    }

    [Fact]
    public void Every_desktop_size_is_kept_and_the_windows_and_mac_sets_hold_theirs()
    {
        string dir = Icons();
        Assert.Equal([16, 24, 32, 48, 64, 128, 256, 512], AppIcon.Sizes);
        foreach (int size in AppIcon.Sizes)
        {
            Assert.Equal((size, size), PngFile.Size(File.ReadAllBytes(Path.Combine(dir, IconSet.PngName(size)))));
        }

        Assert.Equal([16, 24, 32, 48, 64, 128, 256], IcoFile.Sizes(File.ReadAllBytes(Path.Combine(dir, "quartet.ico"))));
        Assert.Equal(["icp4", "icp5", "icp6", "ic07", "ic08", "ic09", "ic11", "ic12", "ic13", "ic14"], IcnsFile.Entries(File.ReadAllBytes(Path.Combine(dir, "Quartet.icns"))));

        // The window's icon: 32 bits with alpha, as the window library reads it.
        byte[] bmp = File.ReadAllBytes(Path.Combine(dir, "quartet-window.bmp"));
        Assert.Equal("BM", System.Text.Encoding.ASCII.GetString(bmp, 0, 2));
        Assert.Equal(IconSet.WindowSize, BinaryPrimitives.ReadInt32LittleEndian(bmp.AsSpan(18)));
        Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(bmp.AsSpan(28)));
        Assert.Equal(0xFF000000u, BinaryPrimitives.ReadUInt32LittleEndian(bmp.AsSpan(14 + 52)));
    }

    [Fact]
    public void The_icon_is_clear_outside_its_rounded_square_and_each_size_is_the_one_drawing()
    {
        foreach (int size in (int[])[16, 128])
        {
            byte[] rgba = AppIcon.Rgba(size);
            Assert.Equal(0, rgba[3]); // top-left corner
            Assert.Equal(255, rgba[(((size / 2) * size) + (size / 2)) * 4 + 3]); // the middle
        }

        // Stored in the bitmap the other way up, rows bottom first, blue before red.
        byte[] pixels = AppIcon.Rgba(16);
        byte[] file = BmpFile.Write(16, 16, pixels);
        int from = ((3 * 16) + 5) * 4; // row 3, column 5: inside the square, off its middle
        int to = 122 + (((12 * 16) + 5) * 4);
        Assert.Equal(255, pixels[from + 3]);
        Assert.Equal([pixels[from + 2], pixels[from + 1], pixels[from], pixels[from + 3]], file[to..(to + 4)]);
    }
}
