namespace Quartet.ScoreBoard.Storage;

/// <summary>Whether the last write (a post or the health probe) worked, and why not when it did not.</summary>
public sealed class WriteHealth
{
    private volatile string? _problem;

    /// <summary>Null while writes work; else one line for the operator.</summary>
    public string? Problem => _problem;

    public void Worked() => _problem = null;

    public void Failed(Exception e) => _problem = Describe(e);

    public static string Describe(Exception e) =>
        $"{e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}";
}
