/*
 * Posts players to a running board through the app's own client, then lets headless Chromium load
 * the board's page and checks what the browser made of it. The first test reads the dumped DOM for
 * order, escaping and leaked addresses, and takes a screenshot to see that the page paints. The
 * second measures the layout in a saved copy of the page, since the page itself allows no script.
 * Scores must be posted before Chromium starts, and each temporary file is deleted in a finally
 * block.
 */
using Quartet.Services.ScoreBoard;

namespace Quartet.ScoreBoard.Tests;

/// <summary>The page at "/" as a real browser renders it.</summary>
public sealed class BoardPageBrowserTests
{
    [ChromiumFact]
    public async Task The_page_lists_the_posted_names_best_first_and_runs_no_script()
    {
        await using var board = new ProcessBoard(new BoardSettings());
        using (var app = new AppClient(board))
        {
            Assert.True(app.Post(BoardChecks.NewId(), "a@example.com", "Ada Byron", "900", "5").Succeeded);
            Assert.True(app.Post(BoardChecks.NewId(), "g@example.com", "Grace <b>Hopper</b>", "1200", "7").Succeeded);
            Assert.True(app.Post(BoardChecks.NewId(), "z@example.com", "Zoë & Co", "300", "1").Succeeded);
        }

        (int code, string dom) = Chromium.Run(board.Address.ToString(), "--dump-dom");
        Assert.True(code == 0, dom);
        // Posted as Ada 900, Grace 1200, Zoë 300, so best first means Grace, Ada, Zoë. The dump
        // writes text back as markup, which is why the names are sought with their escapes.
        int grace = dom.IndexOf("Grace &lt;b&gt;Hopper&lt;/b&gt;", StringComparison.Ordinal);
        int ada = dom.IndexOf("Ada Byron", StringComparison.Ordinal);
        int zoe = dom.IndexOf("Zoë &amp; Co", StringComparison.Ordinal);
        // IndexOf gives -1 for a missing name, so this chain also proves that all three were
        // found.
        Assert.True(grace > 0 && ada > grace && zoe > ada, dom);
        Assert.DoesNotContain("<b>Hopper", dom, StringComparison.Ordinal);
        Assert.DoesNotContain("a@example.com", dom, StringComparison.Ordinal);

        string shot = Path.Combine(Path.GetTempPath(), $"quartet-board-page-{BoardChecks.NewId()[..8]}.png");
        try
        {
            (int shotCode, string output) = Chromium.Run(board.Address.ToString(), $"--screenshot={shot}", "--window-size=800,600", "--hide-scrollbars");
            Assert.True(shotCode == 0 && File.Exists(shot), output);
            byte[] png = await File.ReadAllBytesAsync(shot);
            // The length test comes first, so the indexing cannot run past a short file. Bytes 1
            // to 3 of a PNG spell its name.
            Assert.True(png.Length > 2000 && png[1] == 'P' && png[2] == 'N' && png[3] == 'G', $"{png.Length} bytes");
        }
        finally
        {
            File.Delete(shot);
        }
    }

    [ChromiumFact]
    public async Task A_long_unbroken_name_wraps_and_keeps_the_score_columns_on_a_narrow_screen()
    {
        await using var board = new ProcessBoard(new BoardSettings());
        using (var app = new AppClient(board))
        {
            // 64 letters without a space give the browser no ordinary place to break the line.
            Assert.True(app.Post(BoardChecks.NewId(), "w@example.com", new string('W', 64), "900", "5").Succeeded);
            Assert.True(app.Post(BoardChecks.NewId(), "k@example.com", "Kim 😀 👨‍👩‍👧", "800", "4").Succeeded);
        }

        // The page forbids scripts, so its own markup and style are measured from a copy that adds one.
        string page = await board.Http.GetStringAsync("/");
        const string Measure = """
            <script>
            const right = Math.max(...[...document.querySelectorAll("td, th")].map(c => c.getBoundingClientRect().right));
            document.body.setAttribute("data-fits", String(right <= window.innerWidth && document.documentElement.scrollWidth <= window.innerWidth));
            </script>
            """;
        string copy = Path.Combine(Path.GetTempPath(), $"quartet-board-narrow-{BoardChecks.NewId()[..8]}.html");
        // Put just before the closing tag, the script runs when the table is already parsed.
        // Without that tag nothing is inserted, and the missing data-fits attribute fails the
        // test.
        await File.WriteAllTextAsync(copy, page.Replace("</body>", Measure + "</body>", StringComparison.Ordinal));
        try
        {
            (int code, string dom) = Chromium.Run(new Uri(copy).AbsoluteUri, "--dump-dom", "--window-size=360,640");
            Assert.True(code == 0, dom);
            Assert.Contains("data-fits=\"true\"", dom, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(copy);
        }
    }
}
