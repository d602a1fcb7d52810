/*
 * Checks how a Grid builds its arena in two cases: flat, from a given template, and with a
 * template that can't be found. Arena registers a small scene with a tagged main camera, the
 * component that holds the tiles and a Grid whose fields the test sets through a callback. It then
 * loads the scene and runs one frame, so the tests look at a finished build.
 */
using System.Numerics;
using Quartet.Hex;
using Quartet.Platform.Cameras;
using Quartet.Platform.Hosting;
using Quartet.Platform.Scenes;

namespace Quartet.Tests.Hex;

[Collection(Quartet.Tests.Pipes.PipeSceneCollection.Name)]
public class HexArenaBuildTests
{
    private static HeadlessHost Arena(Action<Grid> set)
    {
        var host = new HeadlessHost(seed: 2);
        host.Engine.Scenes.Register("Arena", scene =>
        {
            SceneObject cam = scene.Create("Main Camera");
            cam.Tag = "MainCamera";
            // The height differs from the 8 expected later, so the flat test can tell that the
            // build moved the camera and left x and z alone.
            cam.Transform.Position = new Vector3(1, 20, 3);
            cam.AddComponent<Camera>();
            scene.Create("FetchAllFishesConversion").AddComponent<FetchAllFishesConversion>();
            set(scene.Create("Grid").AddComponent<Grid>());
        });
        host.Load("Arena");
        host.Step();
        return host;
    }

    [Fact]
    public void A_flat_arena_keeps_its_15_lines_side_by_side_and_lifts_the_camera_to_8()
    {
        HeadlessHost host = Arena(g =>
        {
            g.isTube = false;
            g.cellItemPrefab = HexTemplates.Tile(3);
        });
        Grid grid = host.Scene.Find("Grid")!.GetComponent<Grid>()!;

        Assert.Equal(15, grid.LineCount);
        Assert.Equal(90, grid.items.Length);
        Assert.Equal(90, host.Scene.Find("FetchAllFishesConversion")!.GetComponent<FetchAllFishesConversion>()!._Tiles.Count);
        Assert.Equal(new Vector3(1, 8, 3), host.Scene.MainCamera!.Transform.Position);
        Assert.Equal(-4.5f, grid.Lines[0].Transform.LocalPosition.X);
        // Fifteen lines one unit apart span 14 units, from −4.5 to 9.5.
        Assert.Equal(9.5f, grid.Lines[14].Transform.LocalPosition.X);
        Assert.Equal(Quaternion.Identity, grid.Lines[14].Transform.Parent!.LocalRotation);
        Assert.True(grid.InputOpen);

        // Every copy of the template stands in a line: no free copy outside the arena.
        Assert.DoesNotContain(host.Scene.Objects, o => o.Name == "Tile03");
    }

    [Fact]
    public void A_missing_template_builds_no_arena_and_leaves_input_off()
    {
        // Asks for the template as a resource and assigns none, so the failed lookup has to show
        // in the log.
        HeadlessHost host = Arena(g => g.isFromResource = true);
        Grid grid = host.Scene.Find("Grid")!.GetComponent<Grid>()!;

        Assert.Equal(0, grid.LineCount);
        Assert.False(grid.InputOpen);
        Assert.Null(grid.cellItemPrefab);
        Assert.Contains(host.Log.Lines, l => l.Contains("Tile0", StringComparison.Ordinal));
    }
}
