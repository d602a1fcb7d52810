using Quartet.Platform.Scenes;

namespace Quartet.Shell;

/// <summary>Switches panels from scene controls.</summary>
public sealed class PanelChanging : Component
{
    public SceneObject? _obj;
    public List<string> _clip = new();

    public void ChangePanelRight(SceneObject obj) => Change(obj);

    public void ChangePanelLeft(SceneObject obj) => Change(obj);

    public void ApplyanimationtocurrentRight(SceneObject obj) => obj.SetActive(false);

    public void ApplyanimationtocurrentLeft(SceneObject obj) => obj.SetActive(false);

    // Panels here have no animation player; the clip is kept for scenes that give them one.
    public void ApplyClipRight(string aclip) => _clip.Add(aclip);

    public void ApplyClipLeft(string aclip) => _clip.Add(aclip);

    private void Change(SceneObject obj)
    {
        obj.SetActive(true);
        _obj = obj;
    }
}
