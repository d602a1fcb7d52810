using Quartet.Platform.Drawing;

namespace Quartet.Golf;

/// <summary>One colour theme of the golf scene.</summary>
public sealed record BackgroundType(
    string name,
    string backgroundImage,
    Rgba backgroundColor,
    Rgba groundColor,
    Rgba effectFallingColor,
    Rgba skyColor,
    Rgba skyColor2,
    Rgba ballColor,
    Rgba trailColor,
    Rgba windColor);
