namespace Quartet.Platform.UI;

/// <summary>A picture shown at its rectangle, keeping its aspect when <see cref="PreserveAspect"/>.</summary>
public sealed class UiImage : UiPanel
{
    private bool _preserveAspect = true;

    public override bool TracksChanges => true;

    public bool PreserveAspect
    {
        get => _preserveAspect;
        set => Set(ref _preserveAspect, value);
    }
}
