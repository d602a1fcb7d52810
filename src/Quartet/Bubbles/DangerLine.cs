using Quartet.Platform.Audio;
using Quartet.Platform.Drawing;
using Quartet.Platform.Scenes;

namespace Quartet.Bubbles;

/// <summary>The line above the cannon: faint while the board is far off, red with a warning cue once the bubbles come within two rows of it.</summary>
public sealed class DangerLine : Component
{
    public static readonly Rgba Calm = new(255, 255, 255, 36);
    public static readonly Rgba Lit = new(255, 86, 86, 235);

    public BubbleManager? manager;
    public SoundClip? warning;

    private SpriteRenderer? _sprite;
    private bool _shown;

    public bool IsLit => _shown;

    /// <summary>Where the line stands: the top edge of the lose row, which stays put as the ceiling comes down.</summary>
    public static float LineY => Misc.IndexToPosition(BoardRect.ForLevel(), new Index(G.rows, 0), -1).Y + (G.RowPitch / 2f);

    protected override void Start()
    {
        _sprite = GetComponent<SpriteRenderer>();
        _sprite?.Color = Calm;
    }

    protected override void Update()
    {
        bool danger = manager?.InDanger ?? false;
        if (danger == _shown)
        {
            return;
        }

        _shown = danger;
        _sprite?.Color = danger ? Lit : Calm;
        if (danger && manager!.IsLive)
        {
            manager.Cue(warning);
        }
    }
}
