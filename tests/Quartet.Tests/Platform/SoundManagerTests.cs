/*
 * Builds one sound manager up step by step on a headless host and reads the host's audio record
 * after each stage; the first PlayMusic has to run before a music source and clip are set, since
 * it must start nothing.
 */
using Quartet.Platform.Audio;
using Quartet.Platform.Hosting;
using Quartet.Platform.Scenes;

namespace Quartet.Tests.Platform;

public class SoundManagerTests
{
    [Fact]
    public void The_sound_manager_plays_cues_only_when_they_are_on_and_music_only_when_it_has_some()
    {
        var host = new HeadlessHost();
        SceneObject o = host.Engine.CurrentScene.Create("Sound");
        SoundManager sound = o.AddComponent<SoundManager>();
        sound.CueSource = o.AddComponent<SoundSource>();
        bool on = true;
        // The lambda reads the local variable whenever it is called, so setting it to false later
        // silences the second cue and the count stays at 1.
        sound.CuesOn = () => on;
        sound.HitSound = new SoundClip("hit");
        sound.PlayMusic();
        Assert.Null(host.Audio.LastStarted);
        sound.PlaySound(sound.HitSound);
        on = false;
        sound.PlaySound(sound.HitSound);
        Assert.Equal(1, host.Audio.Count("hit"));

        sound.MusicSource = host.Engine.CurrentScene.Create("Music").AddComponent<SoundSource>();
        sound.BackgroundMusic = new SoundClip("music");
        sound.PlayMusic();
        Assert.Same(sound.MusicSource, host.Audio.LastStarted);
        Assert.True(sound.MusicSource.IsPlaying && sound.MusicSource.Loop);
        sound.StopMusic();
        Assert.False(sound.MusicSource.IsPlaying);
    }
}
