using Quartet.ScoreBoard;

return await BoardServer.RunAsync(args);

/// <summary>The entry point, named so the in-process tests can host the board.</summary>
public partial class Program
{
}
