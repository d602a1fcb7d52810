using Quartet.Platform.Drawing;
using SysVector2 = System.Numerics.Vector2;

namespace Quartet.Platform.Desktop.Drawing;

/// <summary>
/// What a prism's top looks like before light: its outline, its colour, and the decal lying on it
/// (centred, with the prism's own axes). Prisms that agree share one picture.
/// </summary>
public readonly record struct TopKey(int Sides, float Radius, SysVector2 Stretch, float StartAngle, Rgba Top, string? Picture, SysVector2 DecalSize, Rgba DecalColor);
