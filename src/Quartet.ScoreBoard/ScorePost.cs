namespace Quartet.ScoreBoard;

/// <summary>A checked post: every field within its limits.</summary>
internal sealed record ScorePost(string PlayerId, string Email, string Name, int Score, int Level, string Hash);
