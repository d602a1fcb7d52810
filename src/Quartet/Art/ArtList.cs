using Quartet.Platform.Drawing;
using SkiaSharp;

namespace Quartet.Art;

/// <summary>Collects pictures by name and size with the code that paints each one in its own pixel units.</summary>
internal sealed class ArtList
{
    public List<PictureInfo> Pictures { get; } = new();

    public Dictionary<string, (PictureInfo Info, Action<SKCanvas> Paint)> ByName { get; } = new(StringComparer.Ordinal);

    public void Add(string name, int width, int height, Action<SKCanvas> paint)
    {
        var info = new PictureInfo(name, width, height);
        if (!ByName.TryAdd(name, (info, paint)))
        {
            throw new InvalidOperationException($"Picture '{name}' is listed twice.");
        }

        Pictures.Add(info);
    }
}
