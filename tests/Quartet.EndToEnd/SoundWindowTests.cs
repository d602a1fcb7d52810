using Quartet.EndToEnd.Harness;
using Quartet.Sound;
using Xunit.Abstractions;
using static Quartet.EndToEnd.Harness.PipeDriver;

namespace Quartet.EndToEnd;

/// <summary>What the sound device really plays, captured through the wave-file output of the sound library.</summary>
[Collection(WindowCollection.Name)]
public sealed class SoundWindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public void A_level_is_mixed_with_the_slides_over_the_music_the_music_unbroken_across_scenes_and_nothing_at_full_scale()
    {
        string conf = Path.Combine(Path.GetTempPath(), $"quartet-alsoft-{Guid.NewGuid():N}.conf");
        string wave = Path.ChangeExtension(conf, ".wav");
        File.WriteAllText(conf, $"[general]\ndrivers=wave\n[wave]\nfile={wave}\n");
        var sound = new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "", ["ALSOFT_CONF"] = conf };
        try
        {
            using AppProcess app = AppProcess.Launch(null, sound);
            Assert.True(app.WaitForScene("MainMenu"), app.ToString());
            Assert.True(WaitFor(() => WaveFile.LoudestSample(wave) > 0.01, 15), "the menu music is not heard");
            WaveFile.Listen(wave, 1.5);
            long menu = WaveFile.Length(wave);

            // Into the game and a level, the start messages skipped by a click on the board.
            app.ClickObject("Game1");
            Assert.True(app.WaitForScene("Game1"), app.ToString());
            WaveFile.Listen(wave, 1.5);
            app.ClickObject("Level1");
            Assert.True(WaitFor(() => app.Find("NotificationPanel") is not null, 5), "no start message");
            WaveFile.Listen(wave, 2.5);
            ClientRect window = app.Window();
            Click(app, window.Width / 2, window.Height / 2);
            Assert.True(WaitFor(() => IsPlaying(app), 3), "the click did not start play");

            // Music alone, then each slide with a quiet second after it.
            WaveFile.Listen(wave, 1);
            long quietFrom = WaveFile.Length(wave);
            WaveFile.Listen(wave, 1.5);
            long quietTo = WaveFile.Length(wave);
            int[] moves = SolutionMoves(app);
            Assert.True(moves.Length >= 8, "map 1 needs at least two slides");
            var slides = new List<(long From, long To)>();
            for (int i = 0; i + 4 < moves.Length; i += 4)
            {
                long from = WaveFile.Length(wave);
                PlayMove(app, moves, i);
                WaveFile.Listen(wave, 0.7);
                slides.Add((from, WaveFile.Length(wave)));
                WaveFile.Listen(wave, 0.5);
            }

            // The winning slide: its cue and the panel's whoosh over the music.
            long winFrom = WaveFile.Length(wave);
            PlayMove(app, moves, moves.Length - 4);
            Assert.True(WaitFor(() => app.Find("WinPanel") is not null, 4), "no win panel");
            WaveFile.Listen(wave, 0.6);
            long winTo = WaveFile.Length(wave);
            long end = winTo;
            app.Quit();

            (float[] all, int rate) = WaveFile.ReadMono(wave, menu, end);
            double musicTypical = Loudness.Typical(WaveFile.ReadMono(wave, quietFrom, quietTo).Mono, rate);
            float peak = Loudness.Peak(WaveFile.ReadMono(wave).Mono);
            output.WriteLine($"music as played {musicTypical:F1} LUFS; loudest sample {20 * Math.Log10(peak):F1} dBFS");
            foreach ((long from, long to) in slides)
            {
                double slide = Loudness.Loudest(WaveFile.ReadMono(wave, from, to).Mono, rate);
                output.WriteLine($"slide over the music {slide:F1} LUFS");
                Assert.True(slide >= musicTypical + 4, $"a slide ({slide:F1} LUFS) is not heard over the music ({musicTypical:F1} LUFS)");
            }

            double win = Loudness.Loudest(WaveFile.ReadMono(wave, winFrom, winTo).Mono, rate);
            output.WriteLine($"the win over the music {win:F1} LUFS");
            Assert.True(win >= musicTypical + 8, $"the win ({win:F1} LUFS) does not stand out");
            Assert.True(peak < 0.95f, $"a sample reached {peak:F3} of full scale");

            // From the menu to the slides the music never drops out: no 10 ms stretch near silence.
            double[] windows = Loudness.Windows(all, rate, 0.01);
            double quietest = windows.Min();
            output.WriteLine($"quietest 10 ms from the menu on: {quietest:F1} LUFS");
            Assert.True(quietest > musicTypical - 24, $"the music dropped to {quietest:F1} LUFS around the scene change");
        }
        finally
        {
            File.Delete(conf);
            File.Delete(wave);
        }
    }

    [WindowFact]
    public void The_music_made_on_a_first_start_is_read_on_the_next_and_the_switch_keeps_nothing()
    {
        // The first app's data folder lives as long as it does, so it stays open (but quit) to the end.
        using AppProcess first = AppProcess.Launch();
        Assert.True(first.WaitForScene("MainMenu"), first.ToString());
        string data = first.DataDir;
        Assert.True(WaitFor(() => Directory.GetFiles(data, "sound-music-*.cache").Length == 1, 15), "the menu music was not kept");
        string kept = Directory.GetFiles(data, "sound-music-*.cache")[0];
        DateTime written = File.GetLastWriteTimeUtc(kept);
        first.Quit();

        using (AppProcess second = AppProcess.Launch(["--data-dir", data]))
        {
            Assert.True(second.WaitForScene("MainMenu"), second.ToString());

            // A few seconds of frames: long enough for a clip made again to have been written.
            second.WaitFrames(180);
            second.Quit();
        }

        // Read, not made and written again.
        Assert.Equal([kept], Directory.GetFiles(data, "sound-music-*"));
        Assert.Equal(written, File.GetLastWriteTimeUtc(kept));

        using AppProcess off = AppProcess.Launch(environment: new Dictionary<string, string> { ["QUARTET_SOUND_CACHE"] = "0" });
        Assert.True(off.WaitForScene("MainMenu"), off.ToString());
        off.WaitFrames(180);
        off.Quit();
        Assert.Empty(Directory.GetFiles(off.DataDir, "sound-*"));
    }
}
