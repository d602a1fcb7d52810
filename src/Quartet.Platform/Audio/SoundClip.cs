namespace Quartet.Platform.Audio;

/// <summary>A named sound; the host looks up its samples by name.</summary>
public sealed record SoundClip(string Name);
