namespace Quartet.Art;

/// <summary>The shapes that tell the piece colours apart without colour.</summary>
public enum Symbol
{
    Circle,
    Triangle,
    Star,
    Square,
    Diamond,
    Cross,
    Heart,
    Crescent,
}
