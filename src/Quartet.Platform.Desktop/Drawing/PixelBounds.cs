namespace Quartet.Platform.Desktop.Drawing;

/// <summary>An area in whole viewport pixels, half-open; empty when nothing was drawn.</summary>
public readonly record struct PixelBounds(int X0, int Y0, int X1, int Y1)
{
    public static PixelBounds Empty => new(0, 0, 0, 0);

    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    public int Width => IsEmpty ? 0 : X1 - X0;

    public int Height => IsEmpty ? 0 : Y1 - Y0;

    public long Area => (long)Width * Height;

    /// <summary>The smallest whole-pixel area holding the points, one pixel wider each side for filtering.</summary>
    public static PixelBounds Around(float minX, float minY, float maxX, float maxY) =>
        minX > maxX || minY > maxY
            ? Empty
            : new((int)MathF.Floor(minX) - 1, (int)MathF.Floor(minY) - 1, (int)MathF.Ceiling(maxX) + 1, (int)MathF.Ceiling(maxY) + 1);

    public PixelBounds Union(PixelBounds o) =>
        IsEmpty ? o : o.IsEmpty ? this : new(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));

    public PixelBounds Intersect(PixelBounds o)
    {
        var r = new PixelBounds(Math.Max(X0, o.X0), Math.Max(Y0, o.Y0), Math.Min(X1, o.X1), Math.Min(Y1, o.Y1));
        return r.IsEmpty ? Empty : r;
    }

    public bool Touches(PixelBounds o) => !IsEmpty && !o.IsEmpty && X0 <= o.X1 && o.X0 <= X1 && Y0 <= o.Y1 && o.Y0 <= Y1;
}
