namespace Quartet.ScoreBoard.Storage;

/// <summary>A player whose posts the board refuses; <see cref="BannedAt"/> is Unix milliseconds.</summary>
public sealed record BoardBan(string PlayerId, string Reason, long BannedAt);
