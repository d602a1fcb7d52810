namespace Quartet.Art;

/// <summary>
/// The picture groups of the games: a game's own pictures are held only while one of its scenes
/// shows; every other picture (the menu's, the panels', icons more than one screen shows) is shared.
/// </summary>
public static class ArtGroups
{
    public const string Pipes = "pipes";
    public const string Hex = "hex";
    public const string Bubbles = "bubbles";
    public const string Golf = "golf";
}
