/*
 * Paints small picture books through AtlasPages.Paint into a temporary folder and checks when the
 * cache file there is used. The tests paint the same book twice: the first call writes the file
 * and the second should read it, unless the pictures changed or the file was damaged in between.
 * Pages read from the cache are copied out of the file by rows, so they depend on that file still
 * being there.
 */
using Quartet.Platform.Desktop.Drawing;
using Quartet.Platform.Drawing;
using Quartet.Platform.Logging;

namespace Quartet.EndToEnd.Host;

/// <summary>The painted atlas kept between starts: read back as written, never a file that does not fit.</summary>
public sealed class AtlasCacheTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no case sees a cache file left by another.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("quartet-atlas-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_second_start_reads_the_pictures_the_first_painted_and_a_changed_picture_paints_anew()
    {
        var log = new MemoryLog();
        AtlasPages first = AtlasPages.Paint(Book(new Square(16)), log, _folder);
        AtlasPages second = AtlasPages.Paint(Book(new Square(16)), log, _folder);
        Assert.False(first.FromCache);
        Assert.True(second.FromCache);
        Assert.Equal(first.Pages[0], second.Pages[0]);
        Assert.Equal(first.OpaquePictures, second.OpaquePictures);
        Assert.Contains("square", second.OpaquePictures);

        // A side of 20 instead of 16 no longer matches the kept file. The single file left
        // afterwards shows that the outdated one does not pile up.
        AtlasPages resized = AtlasPages.Paint(Book(new Square(20)), log, _folder);
        Assert.False(resized.FromCache);
        Assert.Single(Directory.GetFiles(_folder, "atlas-*.cache"));
    }

    [Theory]
    [InlineData("short")]
    [InlineData("foreign")]
    public void A_damaged_cache_file_is_painted_over(string damage)
    {
        var log = new MemoryLog();
        AtlasPages painted = AtlasPages.Paint(Book(new Square(16)), log, _folder);
        string file = Assert.Single(Directory.GetFiles(_folder, "atlas-*.cache"));
        byte[] bytes = File.ReadAllBytes(file);
        // "short" cuts the file in half; the other case keeps its length and replaces the first
        // four bytes.
        File.WriteAllBytes(file, damage == "short" ? bytes[..(bytes.Length / 2)] : [.. new byte[4] { 1, 2, 3, 4 }, .. bytes[4..]]);

        AtlasPages again = AtlasPages.Paint(Book(new Square(16)), log, _folder);
        Assert.False(again.FromCache);
        Assert.Equal(painted.Pages[0], again.Pages[0]);
    }

    [Fact]
    public void Cached_pages_stay_in_the_file_until_copied_row_by_row_and_a_vanished_file_is_reported()
    {
        var log = new MemoryLog();
        AtlasPages painted = AtlasPages.Paint(Book(new Square(16)), log, _folder);
        AtlasPages cached = AtlasPages.Paint(Book(new Square(16)), log, _folder);
        Assert.NotNull(painted.InMemory(0));
        Assert.Null(cached.InMemory(0));

        // Rows from the middle of the page, as the upload takes them.
        int rowBytes = 4 * cached.PageSize;
        // Three rows at four bytes a pixel, read from row 5, so the expected bytes start at 5 *
        // rowBytes in the painted page.
        var rows = new byte[3 * rowBytes];
        Assert.True(cached.TryCopyRows(0, 5, rows));
        Assert.Equal(painted.InMemory(0).AsSpan(5 * rowBytes, rows.Length).ToArray(), rows);

        // Forgetting the cache deletes the file, and the copy then returns false instead of
        // throwing.
        cached.ForgetCache();
        Assert.Empty(Directory.GetFiles(_folder, "atlas-*.cache"));
        Assert.False(cached.TryCopyRows(0, 0, rows));
    }

    private static PictureBook Book(IPictureSource source)
    {
        var book = new PictureBook();
        book.Add(source);
        return book;
    }

    private sealed class Square(int size) : IPictureSource
    {
        public IReadOnlyList<PictureInfo> Pictures { get; } = [new PictureInfo("square", size, size)];

        public void Paint(PictureInfo picture, Span<byte> rgba)
        {
            for (int i = 0; i < rgba.Length; i += 4)
            {
                // Red changes along the picture, so shifted or swapped rows would not compare
                // equal. Alpha is 255 throughout, which is what puts "square" among the opaque
                // pictures.
                rgba[i] = (byte)(i % 251);
                rgba[i + 1] = 40;
                rgba[i + 2] = 90;
                rgba[i + 3] = 255;
            }
        }
    }
}
