namespace Quartet.Platform.Resources;

/// <summary>Text resources by name ("Maps/map1") and by folder ("Maps").</summary>
public interface IResources
{
    /// <summary>The text, or null when there is no resource of that name.</summary>
    string? LoadText(string path);

    /// <summary>The names of the texts directly in a folder, in natural order (map2 before map10).</summary>
    IReadOnlyList<string> ListTexts(string folder);
}
