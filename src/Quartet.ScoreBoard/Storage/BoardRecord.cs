namespace Quartet.ScoreBoard.Storage;

/// <summary>A stored player record; <see cref="UpdatedAt"/> is Unix milliseconds; a hidden one is left off the board.</summary>
public sealed record BoardRecord(string PlayerId, string Email, string Name, int Score, int Level, long UpdatedAt, bool Hidden = false);
