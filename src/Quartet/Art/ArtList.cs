using Quartet.Platform.Drawing;
using SkiaSharp;

namespace Quartet.Art;

/// <summary>Collects pictures by name and size with the code that paints each one in its own pixel units.</summary>
internal sealed class ArtList
{
    public List<PictureInfo> Pictures { get; } = new();

    public Dictionary<string, (PictureInfo Info, Action<SKCanvas> Paint)> ByName { get; } = new(StringComparer.Ordinal);

    /// <summary>The group of the pictures added next, unless <see cref="Add"/> names one.</summary>
    public string Group { get; set; } = "";

    /// <summary>Pictures shown outside their game too: they stay in the shared group whoever adds them.</summary>
    public HashSet<string> Shared { get; } = new(StringComparer.Ordinal);

    public void Add(string name, int width, int height, Action<SKCanvas> paint, string? group = null)
    {
        var info = new PictureInfo(name, width, height) { Group = Shared.Contains(name) ? "" : group ?? Group };
        if (!ByName.TryAdd(name, (info, paint)))
        {
            throw new InvalidOperationException($"Picture '{name}' is listed twice.");
        }

        Pictures.Add(info);
    }
}
