using Quartet.Platform.Drawing;
using Quartet.Platform.Scenes;

namespace Quartet.Platform.Desktop.Drawing;

/// <summary>
/// The scene's active renderers by sorting order, then creation. The list is rebuilt only when the
/// scene changes; orders changed in place are re-sorted each frame without allocating.
/// </summary>
public sealed class RendererOrder
{
    private readonly List<Renderer> _found = new();
    private Entry[] _entries = new Entry[64];
    private Scene? _scene;
    private int _version = -1;

    public int Count { get; private set; }

    public Renderer this[int index] => _entries[index].Renderer;

    public void Update(Scene scene)
    {
        if (scene != _scene || scene.Version != _version)
        {
            _scene = scene;
            _version = scene.Version;
            scene.FindComponents(_found);
            if (_entries.Length < _found.Count)
            {
                _entries = new Entry[_found.Count * 2];
            }

            Array.Clear(_entries);
            for (int i = 0; i < _found.Count; i++)
            {
                _entries[i] = new Entry(_found[i], i);
            }

            Count = _found.Count;
        }

        // Insertion sort: stable and linear on a list that is almost always sorted already.
        for (int i = 1; i < Count; i++)
        {
            Entry e = _entries[i];
            int order = e.Renderer.SortingOrder;
            int j = i - 1;
            while (j >= 0 && Before(order, e.Creation, _entries[j]))
            {
                _entries[j + 1] = _entries[j];
                j--;
            }

            _entries[j + 1] = e;
        }
    }

    private static bool Before(int order, int creation, Entry other)
    {
        int otherOrder = other.Renderer.SortingOrder;
        return order < otherOrder || (order == otherOrder && creation < other.Creation);
    }

    private readonly record struct Entry(Renderer Renderer, int Creation);
}
