/*
 * Each update tallies a back press, then rewrites the label only when either tally differs from
 * the pair last shown, so idle frames build no string.
 */
using Quartet.Platform.Scenes;
using Quartet.Platform.UI;

namespace Quartet.Platform.Desktop.Dev;

/// <summary>Counts the gallery's button clicks and back presses into its counts label.</summary>
public sealed class DevGalleryProbe : Component
{
    /// <summary>
    /// No tally starts at -1, so the first update already writes "Pressed 0 · Back 0".
    /// </summary>
    private int _shownPresses = -1;
    private int _shownBacks = -1;

    public int Presses { get; set; }

    public int Backs { get; private set; }

    protected internal override void Update()
    {
        if (Input.BackPressed)
        {
            Backs++;
        }

        if (Presses != _shownPresses || Backs != _shownBacks)
        {
            _shownPresses = Presses;
            _shownBacks = Backs;
            if (SceneObject.Scene.Find("Counts")?.GetComponent<UiLabel>() is { } label)
            {
                label.Text = $"Pressed {Presses} · Back {Backs}";
            }
        }
    }
}
