namespace Quartet.Tools.Pipes;

/// <summary>A made level: its number, the seed it came from, its solver par, and the map text to ship.</summary>
public sealed record GeneratedPipeLevel(int Level, int Seed, int Par, string Text);
