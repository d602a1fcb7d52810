namespace Quartet.Platform.Drawing;

/// <summary>A named picture known by size; its pixels are painted only by a host that draws.</summary>
public sealed record PictureInfo(string Name, int Width, int Height);
