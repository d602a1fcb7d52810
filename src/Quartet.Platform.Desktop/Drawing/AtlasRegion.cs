using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Quartet.Platform.Desktop.Drawing;

/// <summary>A picture's pixels on an uploaded atlas page.</summary>
public readonly record struct AtlasRegion(Texture2D Texture, Rectangle Rect);
