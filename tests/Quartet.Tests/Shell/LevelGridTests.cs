/*
 * Builds a level grid in an otherwise empty scene and checks its layout, its response to the
 * pointer and its animations. The Grid helper fills in the settings, connects both events to lists
 * and only then calls Build, followed by one frame. Tiles are indexed from zero while levels count
 * from one, so Tiles[3] is the tile named Level4.
 */
using Quartet.Platform.Drawing;
using Quartet.Platform.Hosting;
using Quartet.Platform.UI;
using Quartet.Shell;

namespace Quartet.Tests.Shell;

/// <summary>The level tiles: layout at phone width, stars and captions, locks that neither light up nor pick.</summary>
[Collection(Quartet.Tests.Pipes.PipeSceneCollection.Name)]
public class LevelGridTests
{
    private static (HeadlessHost Host, LevelGrid Grid, List<int> Picked, List<int> Refused) Grid(int count, int unlocked)
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register("Test", _ => { });
        host.Load("Test");
        LevelGrid grid = host.Scene.Create("Levels").AddComponent<LevelGrid>();
        grid.Area = new RectF(0, 150, 540, 690);
        grid.Count = count;
        grid.Unlocked = unlocked;
        // Level 1 has three stars, level 2 has one and the others none, which covers a full, a
        // partial and an empty row.
        grid.Stars = n => n == 1 ? 3 : n == 2 ? 1 : 0;
        grid.Caption = n => n <= 2 ? "best 12\npar 10" : "par 9";
        var picked = new List<int>();
        var refused = new List<int>();
        grid.Picked += picked.Add;
        grid.Refused += refused.Add;
        grid.Build();
        host.Step();
        return (host, grid, picked, refused);
    }

    [Fact]
    public void Four_tiles_a_row_at_540_wide_with_readable_captions_and_the_won_stars()
    {
        var (_, grid, _, _) = Grid(10, 3);
        float firstRow = grid.Tiles[0].Rect.Y;
        Assert.Equal(4, grid.Tiles.Count(t => t.Rect.Y == firstRow));
        Assert.All(grid.Tiles, t => Assert.True(t.ScreenRect.X >= 0 && t.ScreenRect.Right <= 540));
        Assert.True(LevelGrid.CaptionSize >= 14);

        // Collects the pictures of a tile's active children in order; children without an image or
        // picture drop out through OfType.
        string[] Stars(int n) => grid.Tiles[n - 1].SceneObject.Transform.Children
            .Select(c => c.SceneObject).Where(o => o.ActiveSelf)
            .Select(o => o.GetComponent<UiImage>()?.Picture).OfType<string>().ToArray();
        Assert.Equal(["starGold", "starGold", "starGold"], Stars(1));
        Assert.Equal(["starGold", "starGrey", "starGrey"], Stars(2));
        // An open level with no stars shows no star pictures at all, rather than three grey ones.
        Assert.Empty(Stars(3));

        UiLabel Caption(int n) => grid.Tiles[n - 1].SceneObject.Transform.Children.Select(c => c.SceneObject.GetComponent<UiLabel>()).OfType<UiLabel>().Single();
        Assert.Equal("best 12\npar 10", Caption(1).Text);
        // Level 4 is locked, so its caption stays empty although the delegate would give "par 9".
        Assert.Equal("", Caption(4).Text);
        Assert.Equal("iconLock", grid.Tiles[3].Icon);
        Assert.Null(grid.Tiles[2].Icon);
        Assert.Equal(5, LevelGrid.ColumnsFor(720));
    }

    [Fact]
    public void A_locked_tile_is_not_lit_under_the_pointer_and_shakes_instead_of_picking()
    {
        var (host, grid, picked, refused) = Grid(10, 3);
        host.Input.MoveTo(grid.Tiles[3].ScreenRect.Center);
        host.Step();
        Assert.False(grid.Tiles[3].IsHovered);
        host.Input.MoveTo(grid.Tiles[2].ScreenRect.Center);
        host.Step();
        // The open tile lighting up shows that hovering works in this set-up, so the locked tile's
        // false above means something.
        Assert.True(grid.Tiles[2].IsHovered);

        float rest = grid.Tiles[3].Rect.X;
        host.Click("Level4");
        host.Step(5);
        // Five frames after the click the tile is caught off its resting place; a second later it
        // must be back at exactly the same X.
        Assert.NotEqual(rest, grid.Tiles[3].Rect.X);
        host.RunFor(1f);
        Assert.Equal(rest, grid.Tiles[3].Rect.X);
        host.Click("Level3");
        // The events report level numbers, not tile indexes, and each click lands in just one of
        // the two lists.
        Assert.Equal([3], picked);
        Assert.Equal([4], refused);
    }

    [Fact]
    public void A_new_level_swells_and_settles_back_in_view()
    {
        var (host, grid, _, _) = Grid(40, 40);
        RectF rest = grid.Tiles[37].Rect;
        grid.Celebrate(38);
        // Level 38 is in the tenth and last row of 40 tiles at four a row. Its bottom edge must be
        // within the view as soon as Celebrate returns, before a frame runs, with one unit of
        // slack.
        Assert.True(grid.Tiles[37].ScreenRect.Bottom <= grid.Scroll!.ScreenRect.Bottom + 1);
        host.RunFor(0.3f);
        Assert.True(grid.Tiles[37].Rect.Width > rest.Width);
        host.RunFor(1.5f);
        // The whole rectangle is compared, so the swelling may leave no drift in position or size.
        Assert.Equal(rest, grid.Tiles[37].Rect);
        Assert.False(grid.IsCelebrating);
    }
}
