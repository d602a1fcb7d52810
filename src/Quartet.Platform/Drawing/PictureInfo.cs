namespace Quartet.Platform.Drawing;

/// <summary>A named picture known by size; its pixels are painted only by a host that draws.</summary>
public sealed record PictureInfo(string Name, int Width, int Height)
{
    /// <summary>
    /// The scenes that show it: "" for pictures any scene may show, else a name the scenes that
    /// show it ask for (<see cref="Scenes.Scene.UsesPictures"/>), so a host may hold them only then.
    /// </summary>
    public string Group { get; init; } = "";
}
