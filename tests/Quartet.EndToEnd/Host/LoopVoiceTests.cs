using Quartet.Platform.Desktop.Audio;

namespace Quartet.EndToEnd.Host;

/// <summary>The music voice's fades: from silence up, down to silence, and a change of volume, each in its time.</summary>
public class LoopVoiceTests
{
    [Theory]
    [InlineData(0f, 1f, DesktopAudio.FadeIn)]
    [InlineData(1f, 0f, DesktopAudio.FadeOut)]
    [InlineData(1f, 0.4f, DesktopAudio.FadeVolume)]
    public void A_fade_moves_steadily_and_arrives_in_its_time(float from, float to, float seconds)
    {
        var voice = new LoopVoice(null!, "music", 0.2f);
        voice.FadeTo(from, 0f);
        voice.Step(0.01f);
        Assert.Equal(from, voice.Level);

        voice.FadeTo(to, seconds);
        var levels = new List<float>();
        for (float t = 0; t < seconds - 0.02f; t += 0.02f)
        {
            Assert.True(voice.Step(0.02f));
            levels.Add(voice.Level);
        }

        // Still on its way just before the time, there just after, and no step of more than its share.
        Assert.NotEqual(to, levels[^1]);
        voice.Step(0.04f);
        Assert.Equal(to, voice.Level);
        Assert.False(voice.Step(0.02f));
        float share = Math.Abs(to - from) * 0.02f / seconds;
        Assert.All(levels.Zip(levels.Skip(1)), p => Assert.InRange(Math.Abs(p.Second - p.First), 0f, share + 1e-4f));
    }
}
