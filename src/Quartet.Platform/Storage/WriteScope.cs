namespace Quartet.Platform.Storage;

/// <summary>The end of a <see cref="ISettingsStore.WriteTogether"/> scope.</summary>
public sealed class WriteScope : IDisposable
{
    /// <summary>For a store whose every write is already saved alone (or not at all).</summary>
    public static readonly WriteScope None = new(null);

    private Action? _end;

    public WriteScope(Action? end)
    {
        _end = end;
    }

    public void Dispose()
    {
        Action? end = _end;
        _end = null;
        end?.Invoke();
    }
}
