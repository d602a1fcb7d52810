/*
 * Serves texts from a dictionary keyed by full path, with folders existing only as prefixes of the
 * keys; matching is by exact case.
 */
namespace Quartet.Platform.Resources;

/// <summary>Texts held in a dictionary: for tests and for resources made at run time.</summary>
public sealed class MemoryResources : IResources
{
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);

    /// <summary>
    /// Replaces the text already held under the path, and returns this object so calls can be
    /// chained.
    /// </summary>
    public MemoryResources Add(string path, string text)
    {
        _texts[path] = text;
        return this;
    }

    public void Remove(string path) => _texts.Remove(path);

    public string? LoadText(string path) => _texts.TryGetValue(path, out string? t) ? t : null;

    public IReadOnlyList<string> ListTexts(string folder)
    {
        string prefix = folder.TrimEnd('/') + "/";
        var found = new List<string>();
        foreach (string k in _texts.Keys)
        {
            // Only direct children pass: "Maps/a" does for "Maps", "Maps/old/a" does not.
            if (k.StartsWith(prefix, StringComparison.Ordinal) && k.IndexOf('/', prefix.Length) < 0)
            {
                found.Add(k[prefix.Length..]);
            }
        }

        found.Sort(NaturalOrder.Compare);
        return found;
    }
}
