using Quartet.Art;

namespace Quartet.Tools.Icons;

/// <summary>The icon files the downloads carry, painted from the app's own icon.</summary>
public static class IconSet
{
    public const int WindowSize = 128;

    /// <summary>The sizes in the Windows icon (Windows asks for no more than 256).</summary>
    public static readonly IReadOnlyList<int> IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    public static string PngName(int size) => $"quartet-{size}.png";

    public static int Generate(string dir)
    {
        Directory.CreateDirectory(dir);
        var pngs = AppIcon.Sizes.ToDictionary(s => s, AppIcon.Png);
        foreach ((int size, byte[] png) in pngs)
        {
            File.WriteAllBytes(Path.Combine(dir, PngName(size)), png);
        }

        File.WriteAllBytes(Path.Combine(dir, "quartet.ico"), IcoFile.Write([.. IcoSizes.Select(s => (s, pngs[s]))]));
        File.WriteAllBytes(Path.Combine(dir, "Quartet.icns"), IcnsFile.Write(s => pngs.TryGetValue(s, out byte[]? p) ? p : AppIcon.Png(s)));
        File.WriteAllBytes(Path.Combine(dir, "quartet-window.bmp"), BmpFile.Write(WindowSize, WindowSize, AppIcon.Rgba(WindowSize)));
        Console.WriteLine($"icons written to {dir}");
        return 0;
    }
}
