using BenchmarkDotNet.Attributes;
using Quartet.Platform.Logging;
using Quartet.Platform.Storage;

namespace Quartet.Benchmarks;

/// <summary>
/// Reads are what the frame loop does (a sound switch before every cue, a score every frame);
/// writes happen a few times per level. Both sync levels are measured so the default can be judged.
/// </summary>
[MemoryDiagnoser]
public class SettingsStoreBenchmarks
{
    private string _folder = "";
    private SqliteSettingsStore _store = null!;
    private int _next;

    [Params(false, true)]
    public bool SyncEveryCommit { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("quartet-bench-").FullName;
        _store = new SqliteSettingsStore(Path.Combine(_folder, "settings.db"), new MemoryLog(), SyncEveryCommit);
        _store.SetString("SFXONOFF", "on");
        _store.SetInt("ruby", 5);
        _store.SetFloat("levelTimeToCross", 100f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public string GetString() => _store.GetString("SFXONOFF");

    [Benchmark]
    public int GetInt() => _store.GetInt("ruby");

    [Benchmark]
    public float GetFloat() => _store.GetFloat("levelTimeToCross");

    /// <summary>A changed value each time, so every call is a committed disk write.</summary>
    [Benchmark]
    public void SetIntDurable() => _store.SetInt("score", ++_next);

    [Benchmark]
    public void SetStringDurable() => _store.SetString("SFXONOFF", (++_next & 1) == 0 ? "on" : "off");

    /// <summary>The same value again: answered from memory.</summary>
    [Benchmark]
    public void SetIntUnchanged() => _store.SetInt("ruby", 5);
}
