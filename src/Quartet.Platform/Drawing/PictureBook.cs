/*
 * Indexes pictures by exact, case-sensitive name from the list each source gives when added, and
 * answers lookups and sprite requests from that index without painting.
 */
using System.Numerics;

namespace Quartet.Platform.Drawing;

/// <summary>All pictures of the app by name, with the sources that paint them.</summary>
public sealed class PictureBook
{
    private readonly Dictionary<string, (PictureInfo Info, IPictureSource Source)> _byName = new(StringComparer.Ordinal);
    private readonly List<IPictureSource> _sources = new();

    public IReadOnlyList<IPictureSource> Sources => _sources;

    public int Count => _byName.Count;

    public void Add(IPictureSource source)
    {
        _sources.Add(source);
        foreach (PictureInfo p in source.Pictures)
        {
            // A repeated name replaces the earlier entry, so the source added last wins, though
            // both stay in Sources.
            _byName[p.Name] = (p, source);
        }
    }

    public bool TryGet(string name, out PictureInfo info)
    {
        bool found = _byName.TryGetValue(name, out var entry);
        // After a miss the entry is default and info is null, so check the result first.
        info = entry.Info;
        return found;
    }

    public PictureInfo Get(string name) =>
        _byName.TryGetValue(name, out var entry) ? entry.Info : throw new KeyNotFoundException($"No picture named '{name}'.");

    /// <summary>A sprite of the whole picture.</summary>
    public Sprite Sprite(string name, Vector2 pivot, float pixelsPerUnit)
    {
        // An unknown name throws here, before a sprite is made.
        PictureInfo p = Get(name);
        return new Sprite(name, new RectF(0, 0, p.Width, p.Height), pivot, pixelsPerUnit);
    }
}
