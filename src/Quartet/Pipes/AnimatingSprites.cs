/*
 * Steps _index through the sprite list on a repeating timer that Starting sets up and Stopping
 * cancels; _index is kept between runs, so a restart goes on from where it stopped.
 */
using Quartet.Platform.Drawing;
using Quartet.Platform.Scenes;

namespace Quartet.Pipes;

/// <summary>Cycles pictures on a sprite display, one every 0.15 s (the win animation).</summary>
public sealed class AnimatingSprites : Component
{
    public List<Sprite> _spritesToAnimate = new();
    public SpriteRenderer? _spriteShowingAnimation;
    public int _index;

    protected override void Start() => Starting();

    public void Starting()
    {
        // Without this, a second Starting would add another repeat and speed up the cycle.
        CancelInvoke(nameof(AnimateSprites));
        InvokeRepeating(nameof(AnimateSprites), 0f, 0.15f);
    }

    public void Stopping() => CancelInvoke();

    public void AnimateSprites()
    {
        if (_index < _spritesToAnimate.Count - 1)
        {
            if (_spriteShowingAnimation is not null)
            {
                _spriteShowingAnimation.Sprite = _spritesToAnimate[_index];
            }

            _index++;
        }
        else
        {
            _index = 0;
        }
    }
}
