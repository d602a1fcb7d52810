using Quartet.Platform.Desktop.Drawing;
using Quartet.Platform.Drawing;
using Quartet.Platform.Logging;

namespace Quartet.EndToEnd.Host;

/// <summary>
/// Pages per picture group: the shared pictures (with the white block and the glyphs' rows) on
/// pages of their own, each group on its own; a group's page let go is brought back with the same
/// pixels, from the kept file or, where that is gone, painted again, never blank.
/// </summary>
public sealed class AtlasPagesTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("quartet-pages-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Each_group_has_pages_of_its_own_after_the_shared_ones()
    {
        AtlasPages pages = AtlasPages.Paint(Book(), new MemoryLog());
        Assert.Equal(["", "pipes", "golf"], Enumerable.Range(0, pages.PageCount).Select(pages.PageGroup));
        Assert.Equal(0, pages.GlyphPage);
        Assert.True(pages.PageHeights[0] >= AtlasPages.GlyphRows, "the shared page keeps rows for the glyphs");
        foreach ((PictureInfo info, AtlasSlot slot) in pages.Placed)
        {
            Assert.True(slot.Placed, info.Name);
            Assert.Equal(info.Group, pages.PageGroup(slot.Page));
        }

        // A group's page is only as wide as its pictures need, not the shared page's width.
        Assert.Equal(256, pages.PageWidth(1));
        Assert.True(pages.PageHeights[1] <= 512, $"the pipes' page is {pages.PageWidth(1)}x{pages.PageHeights[1]}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_group_page_let_go_comes_back_with_its_pixels_even_when_the_kept_file_is_gone(bool fileGone)
    {
        byte[][] reference = AtlasPages.Paint(Book(), new MemoryLog()).Pages;
        var log = new MemoryLog();
        AtlasPages.Paint(Book(), log, _folder);
        AtlasPages pages = AtlasPages.Paint(Book(), log, _folder);
        Assert.True(pages.FromCache);
        if (fileGone)
        {
            File.Delete(Assert.Single(Directory.GetFiles(_folder, "atlas-*.cache")));
        }

        for (int p = 0; p < pages.PageCount; p++)
        {
            Assert.Null(pages.InMemory(p));
            var rows = new byte[reference[p].Length];
            pages.CopyRows(p, 0, rows);
            Assert.Equal(reference[p], rows);
        }
    }

    [Fact]
    public void Painted_with_a_kept_file_only_the_shared_pages_are_held_and_none_once_uploaded()
    {
        AtlasPages pages = AtlasPages.Paint(Book(), new MemoryLog(), _folder);
        Assert.False(pages.FromCache);
        Assert.NotNull(pages.InMemory(0));
        Assert.Null(pages.InMemory(1));
        Assert.Null(pages.InMemory(2));
        pages.Uploaded(0);
        Assert.Null(pages.InMemory(0));

        // Without a file a group's page stays held: it has nowhere else to come back from but painting.
        AtlasPages unkept = AtlasPages.Paint(Book(), new MemoryLog());
        unkept.Uploaded(1);
        Assert.NotNull(unkept.InMemory(1));
    }

    private static PictureBook Book()
    {
        var book = new PictureBook();
        book.Add(new Squares(
        [
            new PictureInfo("menu", 96, 96), new PictureInfo("tile1", 100, 100) { Group = "pipes" },
            new PictureInfo("tile2", 100, 100) { Group = "pipes" }, new PictureInfo("hills", 200, 40) { Group = "golf" },
        ]));
        return book;
    }

    private sealed class Squares(IReadOnlyList<PictureInfo> pictures) : IPictureSource
    {
        public IReadOnlyList<PictureInfo> Pictures { get; } = pictures;

        public void Paint(PictureInfo picture, Span<byte> rgba)
        {
            int seed = picture.Name.Length * 37;
            for (int i = 0; i < rgba.Length; i += 4)
            {
                rgba[i] = (byte)((i / 4) + seed);
                rgba[i + 1] = (byte)seed;
                rgba[i + 2] = 90;
                rgba[i + 3] = (byte)(i % 3 == 0 ? 128 : 255);
            }
        }
    }
}
