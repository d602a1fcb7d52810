using Quartet.Pipes;
using Quartet.Platform.Resources;

namespace Quartet.Tests.Pipes;

[Collection(Quartet.Tests.Pipes.PipeSceneCollection.Name)]
public class PipeFrameAllocationTests
{
    [Fact]
    public void A_frame_of_play_allocates_nothing()
    {
        var game = new PipeGameHarness(new MemoryResources().Add("Maps/map1", "1,0,2,\n0,4,6,\n4,6,0,"));
        game.OpenLevel(1);
        game.WaitForPlay();
        game.Host.Step(120);

        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Host.Step(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(GameStatePipewise.INGAME, PipeGameHarness.State);
        Assert.Equal(0, allocated);
    }
}
