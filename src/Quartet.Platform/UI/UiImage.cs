namespace Quartet.Platform.UI;

/// <summary>A picture shown at its rectangle, keeping its aspect when <see cref="PreserveAspect"/>.</summary>
public sealed class UiImage : UiPanel
{
    public bool PreserveAspect { get; set; } = true;
}
