/*
 * Loads a scene whose builder adds nothing, steps it ten times and checks that it is still
 * current.
 */
using Quartet.Platform.Hosting;

namespace Quartet.Tests.Platform;

public class EngineSmokeTests
{
    [Fact]
    public void An_empty_scene_steps()
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register("Empty", _ => { });
        host.Load("Empty");
        host.Step(10);
        Assert.Equal("Empty", host.Scene.Name);
    }
}
