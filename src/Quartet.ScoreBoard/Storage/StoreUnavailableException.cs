namespace Quartet.ScoreBoard.Storage;

/// <summary>The store cannot take writes now (its file is gone); the request gets a 503, not a false "stored".</summary>
public sealed class StoreUnavailableException(string message) : Exception(message)
{
}
