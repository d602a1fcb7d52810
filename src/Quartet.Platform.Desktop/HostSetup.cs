namespace Quartet.Platform.Desktop;

/// <summary>What the window needs from the app once it is put together: the engine with its first scene loaded, and where to keep the painted pictures.</summary>
public sealed record HostSetup(Engine Engine, string? AtlasCacheFolder);
