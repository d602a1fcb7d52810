using Quartet.Platform.Scenes;

namespace Quartet.Shell;

/// <summary>Closes the app; the host flushes the store on the way out.</summary>
public sealed class QuitApplication : Component
{
    public void Quit()
    {
        Engine.Store.Flush();
        Engine.Quit();
    }
}
