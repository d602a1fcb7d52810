/*
 * Runs the purchase methods of ServicesTestScript in the extras scene against a store that holds
 * its purchases, so that the asking and the crediting can be checked apart.
 */
using Quartet.Platform.Hosting;
using Quartet.Platform.Services;
using Quartet.Scenes;
using Quartet.Services;

namespace Quartet.Tests.Services;

/// <summary>Each gem button's action asks the store for its own pack, and its completion credits that pack's gems.</summary>
[Collection(Quartet.Tests.Pipes.PipeSceneCollection.Name)]
public class GemActionTests
{
    [Theory]
    [InlineData("Purchased50GEMS", "GEMS 50", 50)]
    [InlineData("Purchased100GEMS", "GEMS 100", 100)]
    [InlineData("Purchased250GEMS", "GEMS 250", 250)]
    [InlineData("Purchased500GEMS", "GEMS 500", 500)]
    [InlineData("Purchased800GEMS", "GEMS 800", 800)]
    [InlineData("Purchased5000GEMS", "GEMS 5000", 5000)]
    [InlineData("Purchased10000GEMS", "GEMS 10000", 10000)]
    public void A_gem_action_buys_its_own_pack_and_credits_its_gems(string action, string product, int gems)
    {
        var late = new GemTests.LateStore();
        var host = new HeadlessHost();
        // Set before the scenes are registered and loaded, so the purchase goes to the holding
        // store.
        host.Engine.Services.Set<IStoreService>(late);
        host.Store.SetInt(GemWallet.Key, 3);
        QuartetScenes.Register(host.Engine);
        host.Load(ExtrasScene.Name);
        ServicesTestScript actions = host.Scene.Find("ExtrasRoot")!.GetComponent<ServicesTestScript>()!;

        // The method is found by name, so renaming one breaks this test at run time, not at
        // compile time.
        typeof(ServicesTestScript).GetMethod(action)!.Invoke(actions, null);

        var (asked, completed) = Assert.Single(late.Pending);
        Assert.Equal(product, asked);
        // Asking alone leaves the 3 gems untouched; completing GEMS 50 then makes 53.
        Assert.Equal(3, host.Store.GetInt(GemWallet.Key));
        completed(asked);
        Assert.Equal(3 + gems, host.Store.GetInt(GemWallet.Key));
    }
}
