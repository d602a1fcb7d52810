namespace Quartet.Platform.Input;

/// <summary>Fills one frame step's input: the desktop window, or a script in tests.</summary>
public interface IInputSource
{
    void Poll(InputFrame frame);
}
