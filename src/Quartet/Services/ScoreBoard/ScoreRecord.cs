namespace Quartet.Services.ScoreBoard;

/// <summary>One player's record as the board sent it; <see cref="Known"/> is false when it has none.</summary>
public readonly record struct ScoreRecord(bool Known, string PlayerId, string Email, string Name, int Score, int Level, string ScoreText, string LevelText);
