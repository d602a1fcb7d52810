namespace Quartet.Platform.Scenes;

/// <summary>Object templates loaded by name, as resources of the app.</summary>
public sealed class TemplateBook
{
    private readonly Dictionary<string, ObjectTemplate> _templates = new(StringComparer.Ordinal);

    public int Count => _templates.Count;

    public void Add(ObjectTemplate template)
    {
        ArgumentNullException.ThrowIfNull(template);
        _templates[template.Name] = template;
    }

    /// <summary>The template of that name, or null when there is none.</summary>
    public ObjectTemplate? Load(string name) => _templates.GetValueOrDefault(name);
}
