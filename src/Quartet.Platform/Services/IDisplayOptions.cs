namespace Quartet.Platform.Services;

/// <summary>The window's choices a player may change from the app: fullscreen and the smoothing of 3D edges.</summary>
public interface IDisplayOptions
{
    bool FullScreen { get; set; }

    /// <summary>Smoothing left to the renderer: multisampling on a graphics card, soft outlines painted on a software one.</summary>
    public const int AutoSmoothing = -1;

    /// <summary>
    /// Multisampling samples for the 3D pieces: 0 (off), 2, 4 or 8, fewer being quicker on a slow
    /// screen; or <see cref="AutoSmoothing"/>.
    /// </summary>
    int Smoothing { get; set; }
}
