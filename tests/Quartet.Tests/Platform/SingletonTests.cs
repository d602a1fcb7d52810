/*
 * Checks how a per-engine singleton is looked up: made on demand, found in the scene, or refused
 * after its destruction. The host's log shows which of these paths a lookup took. Each test has
 * its own nested type, whose name is part of the expected object name or log text, so renaming a
 * type means changing those strings too.
 */
using Quartet.Platform.Hosting;
using Quartet.Platform.Scenes;

namespace Quartet.Tests.Platform;

public class SingletonTests
{
    private sealed class Holder : Singleton<Holder>
    {
    }

    private sealed class Placed : Singleton<Placed>
    {
    }

    [Fact]
    public void The_first_use_makes_one_that_survives_loads_and_later_uses_return_it_quietly()
    {
        HeadlessHost host = TestScenes.Start();
        Holder made = Holder.In(host.Engine)!;
        Assert.Equal("(singleton) Holder", made.SceneObject.Name);
        Assert.Contains(host.Log.Lines, l => l.Contains("[Singleton] An instance of Holder is needed in the scene, so '(singleton) Holder'", StringComparison.Ordinal));
        // Counted after the first lookup, so the equality below shows that neither the scene load
        // nor the second lookup adds a line.
        int lines = host.Log.Lines.Count;

        host.Engine.LoadSceneNow(TestScenes.Name);
        Assert.Same(made, Holder.In(host.Engine));
        Assert.Equal(lines, host.Log.Lines.Count);

        // Another engine (another run) gets its own.
        HeadlessHost other = TestScenes.Start();
        Assert.NotSame(made, Holder.In(other.Engine));
    }

    [Fact]
    public void One_already_in_the_scene_is_used_and_once_destroyed_none_is_made_again()
    {
        HeadlessHost host = TestScenes.Start(scene => scene.Create("Store").AddComponent<Placed>());
        Placed found = Placed.In(host.Engine)!;
        Assert.Equal("Store", found.SceneObject.Name);
        Assert.Contains("info: [Singleton] Using instance already created: Store", host.Log.Lines);

        found.SceneObject.Destroy();
        host.Step();
        Assert.Null(Placed.In(host.Engine));
        Assert.Contains("warn: [Singleton] Instance 'Placed' already destroyed on application quit. Won't create again - returning null.", host.Log.Lines);
    }
}
