namespace Quartet.Platform.Scenes;

/// <summary>A component that takes the pointer's press, drag and release over its object's colliders.</summary>
public interface IPointerHandler
{
    /// <summary>The pointer went down over a collider of this object.</summary>
    void OnPointerDown();

    /// <summary>Every frame step while the pointer stays held after a press on this object.</summary>
    void OnPointerDrag();

    /// <summary>The pointer that went down on this object was released, wherever it is now.</summary>
    void OnPointerUp();
}
