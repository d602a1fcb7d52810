/*
 * Measures the samples the sound bank makes, with no audio device. Lengths lists each clip with
 * its allowed duration and feeds two theories, one on length and level, the other on harshness.
 * Further tests look at the ends of clips, the seam of the music loop, repeatability and
 * forgetting. Most share one static bank through Get, so its sample arrays must be treated as
 * read-only.
 */
using Quartet.Platform.Audio;
using Quartet.Sound;

namespace Quartet.Tests.Sound;

public class SoundBankTests
{
    /// <summary>
    /// Static because xUnit builds a new test object per case, while the bank hands out the same
    /// array again once a clip is made.
    /// </summary>
    private static readonly SoundBank Bank = new();

    // −3 dBFS.
    private const double Ceiling = 0.7079 * short.MaxValue;

    /// <summary>
    /// Clip name, then shortest and longest length in seconds. The names must match Bank.Names
    /// exactly, so adding or removing a clip means changing this table too.
    /// </summary>
    public static TheoryData<string, double, double> Lengths() => new()
    {
        { "click", 0.02, 0.08 },
        { "whip", 0.15, 0.4 },
        { "win", 0.9, 1.6 },
        { "lose", 0.7, 1.4 },
        { "timer", 0.03, 0.15 },
        { "clearSingle", 0.1, 0.6 },
        { "clearMulti", 0.2, 0.9 },
        { "niceWork", 0.5, 1.6 },
        { "pop", 0.03, 0.25 },
        { "hit", 0.05, 0.35 },
        { "bounce", 0.05, 0.3 },
        { "slide", 0.1, 0.4 },
        { "unlock", 0.4, 1.4 },
        { "undo", 0.1, 0.3 },
        { "hint", 0.3, 0.8 },
        { "tick", 0.02, 0.06 },
        { "star1", 0.4, 0.9 },
        { "star2", 0.4, 0.9 },
        { "star3", 0.4, 0.9 },
        { "bubbleShot", 0.1, 0.3 },
        { "bubbleWall", 0.05, 0.2 },
        { "bubbleBurst", 0.3, 0.7 },
        { "bubbleStick", 0.06, 0.25 },
        { "bubbleCeiling", 0.4, 0.9 },
        { "golfLand", 0.08, 0.25 },
        { "golfRoll", 0.2, 0.4 },
        { "golfCup", 0.3, 0.6 },
        { "bubbleDanger", 0.35, 0.7 },
        { "bubbleTally", 0.03, 0.12 },
        { "music", 36, 64 },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Each_clip_is_audible_within_its_length_and_below_full_scale(string name, double minSeconds, double maxSeconds)
    {
        SoundSamples clip = Get(name);
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.Seconds, minSeconds, maxSeconds);
        // Widened to int first, because Math.Abs on a short of -32768 throws an overflow.
        int peak = clip.Pcm.Max(s => Math.Abs((int)s));
        // The music is mixed well under the cues, so its peaks are lower.
        Assert.InRange(peak, (name == "music" ? 0.1 : 0.25) * short.MaxValue, Ceiling);
        // The floor is about 655 of 32767. It catches a clip with one loud peak and almost nothing
        // around it, which the peak check would pass.
        Assert.True(Rms(clip.Pcm) > 0.02 * short.MaxValue, $"{name} is nearly silent");
    }

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Clips_are_soft_rather_than_hissy(string name, double minSeconds, double maxSeconds)
    {
        // The theory shares its rows with the length test, so it has to accept the two durations
        // it does not use.
        _ = (minSeconds, maxSeconds);
        // Skip(1) shifts the index below, so s is pcm[i + 1] and each difference is between
        // neighbouring samples.
        short[] pcm = Get(name).Pcm;
        // The ratio of the first difference to the signal grows with pitch: about 0.14 for a 1 kHz
        // tone, 0.7 at 5 kHz and 1.4 for raw white noise.
        double slope = Math.Sqrt(pcm.Skip(1).Select((s, i) => Sq(s - pcm[i])).Average()) / Rms(pcm);
        // A pure tone reaches 0.75 at about 5.4 kHz, since 2 × sin(π × 5400 / 44100) is roughly
        // 0.75.
        Assert.True(slope < 0.75, $"{name} is harsh: slope ratio {slope:F2}");
    }

    [Fact]
    public void One_shot_clips_start_and_end_at_silence_so_they_do_not_click()
    {
        // Music is left out because it must still be sounding at both ends, which the loop test
        // checks.
        foreach (string name in Bank.Names.Where(n => n != "music"))
        {
            // The first and last samples must lie under 100, about 0.3 % of full scale. The last
            // 40 samples, some 0.9 ms at 44100 Hz, must stay under about 1638.
            short[] pcm = Get(name).Pcm;
            Assert.True(Math.Abs((int)pcm[0]) < 100 && Math.Abs((int)pcm[^1]) < 100, $"{name} starts at {pcm[0]} and ends at {pcm[^1]}");
            // The fade is gradual: the last few milliseconds stay quiet throughout.
            Assert.True(pcm[^40..].Max(s => Math.Abs((int)s)) < 0.05 * short.MaxValue, $"{name} ends abruptly");
        }
    }

    [Fact]
    public void The_music_loop_joins_its_end_to_its_start_without_a_step()
    {
        short[] pcm = Get("music").Pcm;
        double typicalStep = pcm.Skip(1).Select((s, i) => (double)Math.Abs(s - pcm[i])).Average();
        // On repeat the last sample is followed by the first, so this is the step heard at the
        // seam. It may be four average steps plus 50, which leaves room for a quiet passage.
        int joint = Math.Abs(pcm[0] - pcm[^1]);
        Assert.True(joint <= (4 * typicalStep) + 50, $"loop joint jumps {joint}, typical step {typicalStep:F0}");
        // Still sounding on both sides of the seam: a loop faded in or out would leave a gap every time round.
        double level = Rms(pcm);
        Assert.True(Rms(pcm[^88..]) > 0.3 * level && Rms(pcm[..88]) > 0.3 * level, "the music fades at its loop point");
    }

    [Fact]
    public void Clips_are_the_same_every_time_and_unknown_names_are_not_found()
    {
        var other = new SoundBank();
        // Both sides are sorted, so the order in which the bank lists its clips does not matter.
        Assert.Equal(Lengths().Select(row => (string)row[0]).Order(), Bank.Names.Order());
        foreach (string name in Bank.Names)
        {
            Assert.True(other.TryGet(name, out SoundSamples again));
            Assert.Equal(Get(name).Pcm, again.Pcm);
        }

        Assert.False(Bank.TryGet("nothing", out _));
    }

    [Fact]
    public void A_forgotten_clip_lets_its_samples_go_and_is_made_again_alike_when_asked_for()
    {
        // Uses its own bank, since forgetting a clip in the shared one would change what other
        // tests hold.
        var bank = new SoundBank();
        Assert.True(bank.TryGet("click", out SoundSamples first));
        Assert.True(bank.TryGet("click", out SoundSamples kept));
        Assert.Same(first.Pcm, kept.Pcm);

        bank.Forget("click");
        // Forgetting a name the bank does not know must pass without an exception.
        bank.Forget("nothing");
        Assert.True(bank.TryGet("click", out SoundSamples again));
        // NotSame compares references and Equal compares samples: a new array with the same
        // content.
        Assert.NotSame(first.Pcm, again.Pcm);
        Assert.Equal(first.Pcm, again.Pcm);
    }

    private static SoundSamples Get(string name)
    {
        Assert.True(Bank.TryGet(name, out SoundSamples clip), $"no clip '{name}'");
        return clip;
    }

    private static double Sq(double x) => x * x;

    /// <summary>
    /// Sq takes a double, so squaring a sample cannot overflow. An empty clip would make Average
    /// throw.
    /// </summary>
    private static double Rms(short[] pcm) => Math.Sqrt(pcm.Average(s => Sq(s)));
}
