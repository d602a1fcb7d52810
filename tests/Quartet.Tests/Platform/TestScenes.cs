using Quartet.Platform.Hosting;
using Quartet.Platform.Scenes;

namespace Quartet.Tests.Platform;

/// <summary>Hosts with one scene built by a test, loaded but not yet stepped.</summary>
internal static class TestScenes
{
    public const string Name = "Test";

    public static HeadlessHost Start(Action<Scene>? build = null)
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register(Name, build ?? (_ => { }));
        host.Engine.LoadSceneNow(Name);
        return host;
    }
}
