/*
 * Checks AtlasPacker by the geometry of the slots it returns, not by exact positions. Slots come
 * back in the order of the sizes given, and Pack fills the caller's list with the height used on
 * each page. PageSizeFor is called before Pack where the page size itself is under test.
 */
using Quartet.Platform.Desktop.Drawing;

namespace Quartet.EndToEnd.Host;

public sealed class AtlasPackerTests
{
    [Fact]
    public void Places_pictures_apart_with_room_for_their_border_and_inside_the_page()
    {
        var sizes = new List<(int, int)>();
        // The fixed seed gives the same sizes on every run of one runtime; sides go from 1 to 299.
        var random = new Random(7);
        for (int i = 0; i < 400; i++)
        {
            sizes.Add((random.Next(1, 300), random.Next(1, 300)));
        }

        var used = new List<int>();
        AtlasSlot[] slots = AtlasPacker.Pack(sizes, 2048, used);
        int p = AtlasPacker.Padding;
        for (int i = 0; i < slots.Length; i++)
        {
            AtlasSlot a = slots[i];
            Assert.True(a.Placed);
            Assert.Equal(sizes[i], (a.Width, a.Height));
            Assert.True(a.X - p >= 0 && a.Y - p >= 0 && a.X + a.Width + p <= 2048 && a.Y + a.Height + p <= used[a.Page], $"slot {i} leaves its page: {a}");
            for (int j = i + 1; j < slots.Length; j++)
            {
                AtlasSlot b = slots[j];
                // Both rectangles are widened by the padding on all sides. They may touch but not
                // overlap, and one free axis is enough.
                bool apart = a.Page != b.Page
                    || a.X + a.Width + p <= b.X - p || b.X + b.Width + p <= a.X - p
                    || a.Y + a.Height + p <= b.Y - p || b.Y + b.Height + p <= a.Y - p;
                Assert.True(apart, $"slots {i} and {j} overlap: {a} {b}");
            }
        }

        Assert.True(used.Count >= 2, "400 pictures of up to 300 px need more than one page");
    }

    /// <summary>
    /// The border takes one pixel on either side: 2046 + 2 fills a 2048 page, 2047 + 2 needs 4096,
    /// and 4095 + 2 fits neither. An empty picture is not placed, yet its neighbour still is.
    /// </summary>
    [Theory]
    [InlineData(2046, 2046, 2048, true)]
    [InlineData(2047, 10, 4096, true)]
    [InlineData(4094, 4094, 4096, true)]
    [InlineData(4095, 1, 4096, false)]
    [InlineData(0, 10, 2048, false)]
    public void Chooses_the_page_size_and_rejects_what_can_never_fit(int w, int h, int page, bool placed)
    {
        var sizes = new List<(int, int)> { (4, 4), (w, h) };
        Assert.Equal(page, AtlasPacker.PageSizeFor(sizes));
        AtlasSlot[] slots = AtlasPacker.Pack(sizes, page, new List<int>());
        Assert.Equal(placed, slots[1].Placed);
        Assert.True(slots[0].Placed);
    }

    [Fact]
    public void The_same_pictures_pack_the_same_way()
    {
        // The repeated (10, 20) is a tie, which must also be resolved the same way each time.
        var sizes = new List<(int, int)> { (10, 20), (20, 10), (10, 20), (5, 5) };
        Assert.Equal(AtlasPacker.Pack(sizes, 2048, new List<int>()), AtlasPacker.Pack(sizes, 2048, new List<int>()));
    }
}
