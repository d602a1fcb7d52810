using Microsoft.Xna.Framework;
using Quartet.Platform.Drawing;

namespace Quartet.Platform.Desktop.Drawing;

/// <summary>Engine colours to the premultiplied colours the batch blends with.</summary>
public static class Colors
{
    public static Color Premultiplied(Rgba c) =>
        new((byte)(((c.R * c.A) + 127) / 255), (byte)(((c.G * c.A) + 127) / 255), (byte)(((c.B * c.A) + 127) / 255), c.A);

    public static Rgba Multiply(Rgba a, Rgba b) =>
        new((byte)(((a.R * b.R) + 127) / 255), (byte)(((a.G * b.G) + 127) / 255), (byte)(((a.B * b.B) + 127) / 255), (byte)(((a.A * b.A) + 127) / 255));

    /// <summary>Darker by a factor (0..1 keeps that much of each channel), alpha unchanged.</summary>
    public static Rgba Darken(Rgba c, float keep) =>
        new((byte)(c.R * keep), (byte)(c.G * keep), (byte)(c.B * keep), c.A);

    /// <summary>Lighter: each channel moves that share of the way to white, alpha unchanged.</summary>
    public static Rgba Lighten(Rgba c, float share) =>
        new((byte)(c.R + ((255 - c.R) * share)), (byte)(c.G + ((255 - c.G) * share)), (byte)(c.B + ((255 - c.B) * share)), c.A);

    /// <summary>Towards grey and a little transparent: a control that cannot be used.</summary>
    public static Rgba Greyed(Rgba c)
    {
        int grey = ((c.R * 30) + (c.G * 59) + (c.B * 11)) / 100;
        byte g = (byte)((grey + 128) / 2);
        return new Rgba(g, g, g, (byte)(c.A * 0.6f));
    }

    public static Color Opaque(Rgba c) => new(c.R, c.G, c.B, (byte)255);
}
