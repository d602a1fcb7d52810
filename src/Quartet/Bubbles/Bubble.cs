using Quartet.Platform.Scenes;

namespace Quartet.Bubbles;

/// <summary>A bubble on the board, in flight or falling: its colour, 0 for none, 1 to 8.</summary>
public sealed class Bubble : Component
{
    public int type;
}
