using Quartet.Platform.Scenes;

namespace Quartet.Services;

/// <summary>The alerts and adverts open over a scene, newest last, so the back key closes the top one first.</summary>
public sealed class Overlays
{
    private readonly List<(SceneObject Root, Action Close)> _open = new();

    public void Push(SceneObject root, Action close)
    {
        _open.RemoveAll(o => o.Root.IsDestroyed);
        _open.Add((root, close));
    }

    /// <summary>Closes the newest overlay still on screen; false when there is none.</summary>
    public bool CloseTop()
    {
        for (int i = _open.Count - 1; i >= 0; i--)
        {
            var (root, close) = _open[i];
            _open.RemoveAt(i);
            if (!root.IsDestroyed && root.ActiveInHierarchy)
            {
                close();
                return true;
            }
        }

        return false;
    }
}
