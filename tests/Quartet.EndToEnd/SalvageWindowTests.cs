/*
 * Builds a settings database whose table has an unexpected shape but readable rows, launches the
 * real app on it, and follows the recovery from the screen to the store. The player must see a
 * notice naming the file set aside and the number of values read back, then a toast about the one
 * value that was changed. The stored values are then read through the running app, and the notice
 * must close on a click.
 */
using Microsoft.Data.Sqlite;
using Quartet.EndToEnd.Harness;
using static Quartet.EndToEnd.Harness.Automation;

namespace Quartet.EndToEnd;

/// <summary>A settings file of another shape whose keys can still be read: the player sees them kept, and hears of what changed.</summary>
[Collection(WindowCollection.Name)]
public sealed class SalvageWindowTests
{
    [WindowFact]
    public void A_damaged_file_with_readable_keys_keeps_them_and_the_notice_says_how_many_and_what_was_changed()
    {
        string data = Path.Combine(Path.GetTempPath(), "quartet-salvage-e2e-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(data);
        string file = Path.Combine(data, "settings.db");
        // Pooling is off so that disposing the connection really closes the file; a pooled one
        // could still hold it open when the app starts.
        using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ConnectionString))
        {
            c.Open();
            using SqliteCommand make = c.CreateCommand();

            // An extra column: the table is not the store's own shape, but every row still reads.
            make.CommandText = "CREATE TABLE settings (key TEXT NOT NULL PRIMARY KEY, type TEXT NOT NULL, value TEXT NOT NULL, note TEXT) WITHOUT ROWID;"
                + "INSERT INTO settings (key, type, value) VALUES ('score', 'string', '18400'), ('level', 'string', '7'), ('SFXONOFF', 'string', 'off'),"
                + "('MUSICONOFF', 'string', 'off'), ('rubyfirsttime', 'string', '123'), ('ruby', 'int', '-4'), ('TotalGems', 'int', '250')";
            make.ExecuteNonQuery();
        }

        try
        {
            using AppProcess app = AppProcess.Launch(["--data-dir", data]);
            Assert.True(app.WaitForScene("MainMenu"), app.ToString());
            Assert.True(WaitFor(() => app.Find("RecoveredNotice") is not null, 5), "no notice on screen:" + Environment.NewLine + app);
            Assert.True(app.WaitStill(), "the notice never settled");
            ClientRect dialog = app.Find("RecoveredNotice")!.Value;
            Picture shot = app.CaptureScreen("salvaged");
            Assert.True(shot.InkShare(dialog.X, dialog.Y, dialog.Width, dialog.Height) > 0.05, "nothing drawn on the notice");

            // The name of the kept file varies, so it is read from the folder and built into the
            // expected text. The 7 in that text is the number of rows inserted above, the
            // out-of-range one included.
            string aside = Path.GetFileName(Assert.Single(Directory.GetFiles(data, "settings.corrupt-*.db")));
            string text = Field(app, "Text", "UiLabel", "Text")!.GetValue<string>();
            Assert.Equal($"Your saved progress was damaged. It was kept as {aside}; 7 saved values read back, none was lost.", text);
            Assert.True(WaitFor(() => Field(app, "ToastText", "UiLabel", "Text")?.GetValue<string>() == "1 saved value was out of range: fixed", 5), "no notice of the changed value");
            app.Screenshot("salvaged-toast");
            Assert.Equal("18400", Stored(app, "score"));
            Assert.Equal("7", Stored(app, "level"));
            // The row held -4 and now reads 0: this is the one value the toast counts, while the
            // other values read here are as inserted.
            Assert.Equal("0", Stored(app, "ruby"));
            Assert.Equal("250", Stored(app, "TotalGems"));

            app.ClickObject("RecoveredOk");
            Assert.True(WaitFor(() => app.Find("RecoveredNotice") is null, 3), "the notice did not close");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
