using Quartet.Platform.Drawing;

namespace Quartet.Golf;

/// <summary>Per-vertex shades of a ground piece: the top surface bright, the deep corners dark, so the fan shows a gradient.</summary>
internal static class GroundColours
{
    private static readonly Rgba Top = Rgba.White;
    private static readonly Rgba Deep = new(70, 70, 84);

    public static Rgba[] For(Rgba[] current, int count, int endPoint)
    {
        Rgba[] colours = current.Length == count ? current : new Rgba[count];
        for (int i = 0; i < count; i++)
        {
            colours[i] = i > endPoint ? Deep : Top;
        }

        return colours;
    }
}
