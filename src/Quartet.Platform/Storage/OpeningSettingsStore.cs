namespace Quartet.Platform.Storage;

/// <summary>
/// A store still being opened on another thread: the app can be put together (and the window come
/// up) meanwhile, and the first read or write waits for the opening. If the opening failed, that
/// failure is raised at the first use, as opening on the spot would have raised it.
/// </summary>
public sealed class OpeningSettingsStore : ISettingsStore, IDisposable
{
    private readonly Task<ISettingsStore> _opening;

    public OpeningSettingsStore(Func<ISettingsStore> open)
    {
        ArgumentNullException.ThrowIfNull(open);
        _opening = Task.Run(open);
    }

    /// <summary>The opened store (waits for it).</summary>
    public ISettingsStore Inner => _opening.GetAwaiter().GetResult();

    public bool IsPersistent => Inner.IsPersistent;

    public string NotSavedReason => Inner.NotSavedReason;

    public string MovedAsideTo => Inner.MovedAsideTo;

    public int SalvagedKeys => Inner.SalvagedKeys;

    public int LostKeys => Inner.LostKeys;

    public string GetString(string key) => Inner.GetString(key);

    public bool SetString(string key, string value) => Inner.SetString(key, value);

    public int GetInt(string key) => Inner.GetInt(key);

    public bool SetInt(string key, int value) => Inner.SetInt(key, value);

    public float GetFloat(string key) => Inner.GetFloat(key);

    public bool SetFloat(string key, float value) => Inner.SetFloat(key, value);

    public bool HasKey(string key) => Inner.HasKey(key);

    public IReadOnlyList<string> Keys() => Inner.Keys();

    public bool Flush() => Inner.Flush();

    public IDisposable WriteTogether() => Inner.WriteTogether();

    public void Dispose()
    {
        // A store that never opened has nothing to close; its failure was (or will be) raised at its first use.
        try
        {
            _opening.Wait();
        }
        catch (AggregateException)
        {
            return;
        }

        (_opening.Result as IDisposable)?.Dispose();
    }
}
