/*
 * Checks the pictures that ArtBook paints in code: that each is listed at its expected size,
 * paints the same bytes every time, and is solid, clear or coloured at chosen points. Most tests
 * read from Painted, a table of finished RGBA buffers by picture name, which is filled once on
 * first use and then only read. Pixel turns a point given as fractions of a picture into one
 * colour from that table. The tests on scaling and refused input call Paint directly, since they
 * need sizes or buffers the table does not hold.
 */
using Quartet.Art;
using Quartet.Platform.Drawing;

namespace Quartet.Tests.Art;

public class ArtBookTests
{
    /// <summary>
    /// Shared by all the tests and by the parallel painting below, so Paint has to bear calls from
    /// several threads at once.
    /// </summary>
    private static readonly ArtBook Book = new();

    /// <summary>
    /// Painted on first use and only once, even if several tests ask together, because Lazy locks
    /// by default. Tests must not write to these buffers.
    /// </summary>
    private static readonly Lazy<Dictionary<string, byte[]>> Painted = new(() => PaintAll(parallel: true));

    /// <summary>
    /// One row for each picture name with its width and height in pixels; each row becomes a test
    /// case of its own.
    /// </summary>
    public static TheoryData<string, int, int> Sizes()
    {
        var data = new TheoryData<string, int, int>();
        void Add(int w, int h, params string[] names)
        {
            foreach (string n in names)
            {
                data.Add(n, w, h);
            }
        }

        // Gives twelve rows, pipe1 to pipe6, each dry and lit.
        for (int i = 1; i <= 6; i++)
        {
            Add(256, 256, $"pipe{i}", $"pipe{i}Lit");
        }

        Add(256, 256, "pipeStart", "pipeEnd", "pipeStartLit", "pipeEndLit", "pipeHint", "pipeHintTarget", "cellEmpty");
        Add(64, 32, "pipeJointLitV");
        Add(32, 64, "pipeJointLitH");
        for (int i = 1; i <= 8; i++)
        {
            Add(128, 128, $"hex{i}");
        }

        for (int i = 1; i <= 8; i++)
        {
            Add(96, 96, $"bubble{i}");
        }

        Add(64, 64, "golfBall");
        Add(96, 192, "flag");
        Add(256, 64, "arrow");
        Add(256, 128, "cloud");
        Add(64, 32, "hole");
        Add(192, 96, "button", "buttonPressed");
        Add(128, 128, "buttonRound");
        Add(192, 192, "panel");
        Add(8, 8, "white");
        Add(32, 32, "dot", "spark");
        Add(64, 64, "shadow");
        Add(96, 96, Icons);
        Add(128, 128, "starGold", "starGrey");
        Add(256, 256, "menuPipes", "menuHex", "menuBubbles", "menuGolf");
        Add(270, 480, Backdrops);
        return data;
    }

    /// <summary>
    /// Used for the size rows and for the whiteness check, so a name added here gets both.
    /// </summary>
    private static readonly string[] Icons =
    [
        "iconSoundOn", "iconSoundOff", "iconMusicOn", "iconMusicOff", "iconBack", "iconPause", "iconPlay",
        "iconUndo", "iconRestart", "iconHint", "iconQuit", "iconLock", "iconInfo", "iconHelp", "iconMenu",
        "iconGem", "iconTrophy", "iconShare", "iconStar", "iconStarEmpty",
    ];

    private static readonly string[] Backdrops = ["backdropMenu", "backdropPipes", "backdropHex", "backdropBubbles", "backdropGolf"];

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Lists_each_picture_the_app_asks_for_at_its_size(string name, int width, int height)
    {
        // Fails on a missing name and also on one that is listed twice.
        PictureInfo info = Assert.Single(Book.Pictures, p => p.Name == name);
        Assert.Equal((width, height), (info.Width, info.Height));
    }

    [Fact]
    public void Every_picture_paints_visible_pixels_and_the_same_bytes_every_time()
    {
        // Painted again one after another and compared with the parallel run, so a result that
        // depends on order or on state shared between threads shows up as different bytes.
        Dictionary<string, byte[]> sequential = PaintAll(parallel: false);
        // The table is keyed by name, so two pictures of the same name would leave it with fewer
        // entries than the list.
        Assert.Equal(Book.Pictures.Count, sequential.Count);
        foreach (PictureInfo p in Book.Pictures)
        {
            byte[] rgba = Painted.Value[p.Name];
            Assert.True(rgba.AsSpan().SequenceEqual(sequential[p.Name]), $"{p.Name} painted differently twice");
            int visible = 0;
            // Starts at 3 and moves by 4 to visit only the alpha bytes of the RGBA pixels.
            for (int i = 3; i < rgba.Length; i += 4)
            {
                visible += rgba[i] > 128 ? 1 : 0;
            }

            // At least a twentieth of the picture must be more than half opaque: for 64 by 64 that
            // is 204 of 4096 pixels.
            Assert.True(visible >= p.Width * p.Height / 20, $"{p.Name} is almost empty ({visible} visible pixels)");
        }

        // Left in the test's output folder, where it can be opened to look at all the art.
        string sheet = Path.Combine(AppContext.BaseDirectory, "art-sheet.png");
        File.WriteAllBytes(sheet, ArtSheet.Png(Book));
        Assert.True(new FileInfo(sheet).Length > 10_000);
    }

    /// <summary>The alpha a picture must have at a point given as fractions of its size: solid, clear or in between.</summary>
    public static TheoryData<string, float, float, int, int> Coverage() => new()
    {
        { "pipe1", 0.5f, 0.5f, 250, 255 },
        { "pipeStart", 0.5f, 0.5f, 250, 255 },
        { "cellEmpty", 0.5f, 0.5f, 60, 200 },
        { "pipeHint", 0.5f, 0.5f, 0, 8 },
        { "pipeHint", 0.04f, 0.5f, 250, 255 },
        { "hex1", 0.5f, 0.5f, 250, 255 },
        { "hex1", 0.5f, 0.02f, 0, 8 },
        { "hex1", 0.03f, 0.03f, 0, 8 },
        { "bubble1", 0.5f, 0.5f, 250, 255 },
        { "bubble1", 0.04f, 0.04f, 0, 8 },
        { "golfBall", 0.5f, 0.5f, 250, 255 },
        { "golfBall", 0.03f, 0.03f, 0, 8 },
        { "flag", 0.5f, 0.95f, 250, 255 },
        { "arrow", 0.3f, 0.5f, 250, 255 },
        { "arrow", 0.95f, 0.5f, 250, 255 },
        { "arrow", 0.95f, 0.05f, 0, 8 },
        { "hole", 0.5f, 0.5f, 250, 255 },
        { "button", 0.5f, 0.5f, 250, 255 },
        { "button", 0.01f, 0.01f, 0, 8 },
        { "buttonPressed", 0.5f, 0.5f, 250, 255 },
        { "buttonRound", 0.5f, 0.5f, 250, 255 },
        { "buttonRound", 0.05f, 0.05f, 0, 8 },
        { "panel", 0.5f, 0.5f, 250, 255 },
        { "white", 0f, 0f, 250, 255 },
        { "dot", 0.5f, 0.5f, 250, 255 },
        { "dot", 0f, 0f, 0, 8 },
        { "spark", 0.5f, 0.5f, 250, 255 },
        { "shadow", 0.5f, 0.5f, 120, 220 },
        { "shadow", 0f, 0f, 0, 8 },
        { "starGold", 0.5f, 0.5f, 250, 255 },
        { "starGold", 0.05f, 0.95f, 0, 8 },
        { "iconStarEmpty", 0.5f, 0.55f, 0, 8 },
        { "iconStar", 0.5f, 0.55f, 250, 255 },
        { "menuGolf", 0.5f, 0.5f, 250, 255 },
        { "backdropMenu", 0f, 0f, 250, 255 },
        { "backdropGolf", 0.99f, 0.99f, 250, 255 },
    };

    [Theory]
    [MemberData(nameof(Coverage))]
    public void Pictures_are_solid_or_clear_where_their_use_needs(string name, float fx, float fy, int minAlpha, int maxAlpha)
    {
        byte alpha = Pixel(name, fx, fy).A;
        Assert.InRange(alpha, minAlpha, maxAlpha);
    }

    [Fact]
    public void Icons_are_white_glyphs_for_tinting_and_backdrops_are_opaque()
    {
        foreach (string name in Icons)
        {
            byte[] rgba = Painted.Value[name];
            for (int i = 0; i < rgba.Length; i += 4)
            {
                // Fainter pixels are passed over, so only those with alpha above 64 have to be
                // white.
                if (rgba[i + 3] > 64)
                {
                    // The smallest channel decides: when it is at least 235 the other two are as
                    // well, so the pixel is close to white. Tinting by multiplication would
                    // distort any other colour.
                    Assert.True(Math.Min(rgba[i], Math.Min(rgba[i + 1], rgba[i + 2])) >= 235, $"{name} has a coloured pixel");
                }
            }
        }

        foreach (string name in Backdrops)
        {
            byte[] rgba = Painted.Value[name];
            for (int i = 3; i < rgba.Length; i += 4)
            {
                Assert.Equal(255, rgba[i]);
            }
        }
    }

    /// <summary>Which edges each pipe joins: top, right, bottom, left.</summary>
    public static TheoryData<string, bool, bool, bool, bool> Joins() => new()
    {
        { "pipe1", true, false, true, false },
        { "pipe2", false, true, false, true },
        { "pipe3", true, true, false, false },
        { "pipe4", false, true, true, false },
        { "pipe5", false, false, true, true },
        { "pipe6", true, false, false, true },
        { "pipeStart", true, false, false, false },
        { "pipeEnd", false, false, true, false },
    };

    [Theory]
    [MemberData(nameof(Joins))]
    public void Pipes_reach_the_middle_of_the_edges_they_join_and_light_up_with_water(string name, bool top, bool right, bool bottom, bool left)
    {
        (float X, float Y, bool Joined)[] edges = [(0.5f, 0.005f, top), (0.995f, 0.5f, right), (0.5f, 0.995f, bottom), (0.005f, 0.5f, left)];
        // All four edges are tried, since an edge the pipe does not join must be dark there as
        // well.
        foreach ((float x, float y, bool joined) in edges)
        {
            // Across the pipe from the edge's middle: first the water beside the light streak, then the tube's metal.
            bool across = y is < 0.1f or > 0.9f;
            // The step runs along the edge, across the pipe's width. For the top edge (0.5, 0.005)
            // it goes in x, so the casing is read at (0.64, 0.005), pixel (163, 1) of 256; for the
            // left edge it goes in y.
            float ox = across ? 1 : 0, oy = across ? 0 : 1;
            Rgba casing = Pixel(name, x + (ox * 0.14f), y + (oy * 0.14f));
            // The comparison binds before the equality, so this reads as (brightness > 150) ==
            // joined and fails both for a missing joint and for an unwanted one.
            Assert.True(Brightness(casing) > 150 == joined, $"{name} edge at ({x}, {y}) brightness {Brightness(casing)}, joined {joined}");
            if (joined)
            {
                // The same point, 0.05 off the pipe's middle, is read in both pictures, so the
                // only difference is dry against lit.
                Rgba dry = Pixel(name, x + (ox * 0.05f), y + (oy * 0.05f)), wet = Pixel(name + "Lit", x + (ox * 0.05f), y + (oy * 0.05f));
                Assert.True(Brightness(dry) < 80, $"{name} bore at ({x}, {y}) should be dark, is {dry}");
                // Blue must be strong and also well above red, because a white highlight would
                // pass the first test alone.
                Assert.True(wet.B > 200 && wet.B > wet.R + 60, $"{name}Lit bore at ({x}, {y}) should be water, is {wet}");
            }
        }
    }

    [Fact]
    public void A_picture_asked_for_at_twice_its_size_is_painted_scaled_rather_than_cropped()
    {
        // The book lists bubble1 at 96 by 96, so this asks for double in each direction.
        var big = new PictureInfo("bubble1", 192, 192);
        var rgba = new byte[192 * 192 * 4];
        Book.Paint(big, rgba);
        byte Alpha(int x, int y) => rgba[(((y * 192) + x) * 4) + 3];
        Assert.Equal(255, Alpha(96, 96));
        // Near the bottom of the enlarged bubble: a drawing left at 96 pixels from the top corner
        // would not reach row 180.
        Assert.Equal(255, Alpha(96, 180));
        Assert.Equal(0, Alpha(4, 4));
    }

    [Fact]
    public void Painting_an_unknown_picture_or_into_a_short_buffer_is_refused()
    {
        // The buffer is exactly large enough, 8 * 8 * 4 = 256 bytes, so only the name can be the
        // reason; the next line has a known name and one byte too few.
        Assert.Throws<ArgumentException>(() => Book.Paint(new PictureInfo("nothing", 8, 8), new byte[256]));
        Assert.Throws<ArgumentException>(() => Book.Paint(new PictureInfo("white", 8, 8), new byte[255]));
    }

    /// <summary>
    /// Plain average of the three channels in whole numbers, alpha left out: (200, 100, 50) gives
    /// 116.
    /// </summary>
    private static int Brightness(Rgba c) => (c.R + c.G + c.B) / 3;

    private static Rgba Pixel(string name, float fx, float fy)
    {
        PictureInfo p = Book.Pictures.Single(q => q.Name == name);
        // Fractions are cut down to whole pixels and kept inside the picture, so 1.0 on a width of
        // 256 gives 255 and not 256.
        int x = Math.Clamp((int)(fx * p.Width), 0, p.Width - 1), y = Math.Clamp((int)(fy * p.Height), 0, p.Height - 1);
        byte[] rgba = Painted.Value[name];
        // Rows run from the top with four bytes to a pixel: (128, 128) in a 256 wide picture
        // starts at byte 131584.
        int i = ((y * p.Width) + x) * 4;
        return new Rgba(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    /// <summary>
    /// Paints every listed picture at its own size and returns the buffers by name. Both ways share
    /// One, so only the scheduling differs between them.
    /// </summary>
    private static Dictionary<string, byte[]> PaintAll(bool parallel)
    {
        // Has to be a concurrent dictionary, because One stores results from several threads in
        // the parallel case.
        var result = new System.Collections.Concurrent.ConcurrentDictionary<string, byte[]>();
        void One(PictureInfo p)
        {
            // A new buffer for each picture, so no two threads paint into the same memory.
            var rgba = new byte[p.Width * p.Height * 4];
            Book.Paint(p, rgba);
            result[p.Name] = rgba;
        }

        if (parallel)
        {
            Parallel.ForEach(Book.Pictures, One);
        }
        else
        {
            foreach (PictureInfo p in Book.Pictures)
            {
                One(p);
            }
        }

        return new Dictionary<string, byte[]>(result);
    }
}
