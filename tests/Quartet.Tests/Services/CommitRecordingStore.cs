/*
 * Lets a test check which keys were saved together. Values live in a MemorySettingsStore, and each
 * setter reports its key to Saved, which records a commit of one key or, inside a WriteTogether
 * scope, gathers the key until the outermost scope ends.
 */
using Quartet.Platform.Storage;

namespace Quartet.Tests.Services;

/// <summary>Keys in memory, with a record of which keys each commit saved (a write outside a scope is a commit of its own).</summary>
internal sealed class CommitRecordingStore : ISettingsStore
{
    private readonly MemorySettingsStore _values = new();
    private readonly List<string> _open = new();
    private int _depth;

    public List<IReadOnlyList<string>> Commits { get; } = new();

    public bool IsPersistent => true;

    /// <summary>The commit that saved <paramref name="key"/> last.</summary>
    public IReadOnlyList<string> CommitOf(string key) => Commits.Last(c => c.Contains(key));

    public string GetString(string key) => _values.GetString(key);

    public bool SetString(string key, string value) => Saved(key, _values.SetString(key, value));

    public int GetInt(string key) => _values.GetInt(key);

    public bool SetInt(string key, int value) => Saved(key, _values.SetInt(key, value));

    public float GetFloat(string key) => _values.GetFloat(key);

    public bool SetFloat(string key, float value) => Saved(key, _values.SetFloat(key, value));

    public bool HasKey(string key) => _values.HasKey(key);

    public IReadOnlyList<string> Keys() => _values.Keys();

    public bool Flush() => true;

    public IDisposable WriteTogether()
    {
        _depth++;
        return new WriteScope(() =>
        {
            // Scopes may nest: an inner one only lowers the depth, and the one that brings it to 0
            // makes the commit. A scope without writes adds none, and a key written twice is
            // listed once.
            if (--_depth == 0 && _open.Count > 0)
            {
                Commits.Add(_open.Distinct().ToArray());
                _open.Clear();
            }
        });
    }

    /// <summary>
    /// The value is already in memory when this runs, so it can be read back before the open commit
    /// is recorded.
    /// </summary>
    private bool Saved(string key, bool _)
    {
        if (_depth > 0)
        {
            _open.Add(key);
        }
        else
        {
            Commits.Add([key]);
        }

        return true;
    }
}
