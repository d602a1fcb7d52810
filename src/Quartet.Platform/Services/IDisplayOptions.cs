namespace Quartet.Platform.Services;

/// <summary>The window's choices a player may change from the app: fullscreen and the smoothing of 3D edges.</summary>
public interface IDisplayOptions
{
    bool FullScreen { get; set; }

    /// <summary>Multisampling samples for the 3D pieces: 0 (off), 2, 4 or 8; fewer is quicker on a slow screen.</summary>
    int Smoothing { get; set; }
}
