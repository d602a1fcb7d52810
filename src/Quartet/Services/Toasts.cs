namespace Quartet.Services;

/// <summary>Short notices for the player (an unlocked achievement, a copied link), shown one after another.</summary>
public sealed class Toasts
{
    private readonly Queue<string> _waiting = new();

    /// <summary>Every notice ever posted this run, oldest first (the screens and tests read it).</summary>
    public List<string> Posted { get; } = new();

    public int Waiting => _waiting.Count;

    public void Post(string text)
    {
        Posted.Add(text);
        _waiting.Enqueue(text);
    }

    public bool TryTake(out string text) => _waiting.TryDequeue(out text!);
}
