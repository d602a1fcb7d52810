/*
 * Reads texts from an assembly's manifest resources, whose names are listed once at construction
 * and then serve both lookup and folder listing. Names match by exact case.
 */
using System.Reflection;
using System.Text;

namespace Quartet.Platform.Resources;

/// <summary>Texts embedded in an assembly under logical names "root/Folder/name".</summary>
public sealed class EmbeddedResources : IResources
{
    private readonly Assembly _assembly;
    private readonly string _root;
    private readonly HashSet<string> _names;

    public EmbeddedResources(Assembly assembly, string root = "Content/")
    {
        _assembly = assembly;
        _root = root;
        _names = new HashSet<string>(assembly.GetManifestResourceNames(), StringComparer.Ordinal);
    }

    public string? LoadText(string path)
    {
        // Root and path are joined with no separator, so the root must bring its own trailing
        // slash.
        string name = _root + path;
        if (!_names.Contains(name))
        {
            return null;
        }

        using Stream? stream = _assembly.GetManifestResourceStream(name);
        if (stream is null)
        {
            return null;
        }

        using var reader = new StreamReader(stream, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    public IReadOnlyList<string> ListTexts(string folder)
    {
        string prefix = _root + folder.TrimEnd('/') + "/";
        var found = new List<string>();
        foreach (string n in _names)
        {
            // A further slash after the prefix means a subfolder: for "Maps", "Content/Maps/map1"
            // is listed as "map1" but "Content/Maps/old/map1" is left out.
            if (n.StartsWith(prefix, StringComparison.Ordinal) && n.IndexOf('/', prefix.Length) < 0)
            {
                found.Add(n[prefix.Length..]);
            }
        }

        found.Sort(NaturalOrder.Compare);
        return found;
    }
}
