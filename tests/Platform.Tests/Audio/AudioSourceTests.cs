/*
 * Tests how the state of an AudioSource turns into voices on the audio backend. Each test starts a
 * headless host, changes a source, usually steps some frames, and then reads the source's own
 * flags and the backend's record of events and current voices. A frame is a sixtieth of a second,
 * so the step counts follow from the clip lengths: the half-second hiss lasts 30 frames and the
 * tenth-of-a-second click 6. The last two tests vary the backend itself, first unavailable and
 * then replaced while sounds play.
 */
using Morvane.Platform.Audio;
using Morvane.Platform.Core;
using Morvane.Platform.Tests.Core;

namespace Morvane.Platform.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>Silence of the given length: the recorder only cares about names and lengths.</summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new short[(int)(44100 * seconds)]);

    private static readonly AudioClip Hiss = Clip("hiss", 0.5f);
    private static readonly AudioClip Click = Clip("click", 0.1f);

    /// <summary>
    /// Adds a looping source but never calls Play: tests that expect sound from it rely on the
    /// source starting by itself when its object is shown.
    /// </summary>
    private static AudioSource LoopingSound(GameObject go)
    {
        var s = go.AddComponent<AudioSource>();
        s.Clip = Hiss;
        s.Loop = true;
        return s;
    }

    [Fact]
    public void Looping_sound_plays_while_its_object_is_shown_and_the_component_enabled()
    {
        AudioSource? src = null;
        using var host = TestHost.Started(_ => src = LoopingSound(new GameObject("Extinguisher")));
        var rec = host.Engine.Audio.Recorder!;
        host.Step(60);
        Assert.True(src!.IsPlaying);
        Assert.Equal(1, rec.PlayingCount("hiss"));
        Assert.Contains(rec.Events, e => e is { Kind: AudioEventKind.Play, Clip: "hiss", Loop: true, Volume: 1 });

        src.GameObject.SetActive(false);
        Assert.False(src.IsPlaying);
        Assert.Equal(0, rec.PlayingCount("hiss"));
        src.GameObject.SetActive(true);
        Assert.True(src.IsPlaying);

        // Disabling the component must silence it just as hiding the object does, and enabling it
        // again must restart the loop without a call to Play.
        src.Enabled = false;
        Assert.Equal(0, rec.VoiceCount);
        src.Play();                    // a disabled source stays silent
        Assert.Equal(0, rec.VoiceCount);
        src.Enabled = true;
        Assert.Equal(1, rec.PlayingCount("hiss"));

        // A source that does not play on show waits for Play.
        var quiet = LoopingSound(new GameObject(host.Engine, "Quiet"));
        quiet.PlayOnShow = false;
        // Hiding and showing again gives the source a show that happens with PlayOnShow already
        // off, which is the case under test.
        quiet.GameObject.SetActive(false);
        quiet.GameObject.SetActive(true);
        Assert.False(quiet.IsPlaying);
    }

    [Fact]
    public void A_sound_that_does_not_loop_ends_after_its_length()
    {
        AudioSource? src = null;
        using var host = TestHost.Started(_ => { src = new GameObject("Bell").AddComponent<AudioSource>(); src.Clip = Click; });
        var rec = host.Engine.Audio.Recorder!;
        host.Step();
        Assert.True(src!.IsPlaying);
        // Nine frames in all make 0.15 seconds, past the click's 0.1, so the voice has run out and
        // the backend has reported Finished.
        host.Step(8);
        Assert.False(src.IsPlaying);
        Assert.Contains(rec.Events, e => e is { Kind: AudioEventKind.Finished, Clip: "click" });
    }

    [Fact]
    public void Mute_silences_without_stopping_and_every_volume_multiplies()
    {
        AudioSource? music = null;
        using var host = TestHost.Started(_ => music = LoopingSound(new GameObject("bgMusic")));
        var rec = host.Engine.Audio.Recorder!;
        music!.Volume = 0.3f;
        Assert.Equal(0.3f, rec.VolumeOf("hiss"), 4);

        music.Mute = true;
        // Two seconds is four passes of the half-second loop, so a mute that really stopped the
        // voice would show up here or as a second Play event below.
        host.Step(120);
        Assert.True(music.IsPlaying);
        Assert.False(rec.IsAudible("hiss"));
        music.Mute = false;
        Assert.Equal(0.3f, rec.VolumeOf("hiss"), 4);
        // Carried on rather than started again.
        Assert.Single(rec.Events, e => e.Kind == AudioEventKind.Play);

        // The factors multiply: a source volume of 0.3 under a master volume of 0.5 is heard at
        // 0.15.
        host.Engine.Audio.MasterVolume = 0.5f;
        Assert.Equal(0.15f, rec.VolumeOf("hiss"), 4);
        host.Engine.Audio.Muted = true;
        Assert.False(rec.IsAudible("hiss"));
        host.Engine.Audio.Muted = false;
        Assert.True(rec.IsAudible("hiss"));
    }

    [Theory]
    [InlineData(1f, 0.4f, false, 0.4f)]
    [InlineData(0.5f, 0.4f, false, 0.2f)]
    [InlineData(1f, 0.4f, true, 0f)]     // a muted source's one-shots are silent too
    [InlineData(1f, 3f, false, 1f)]      // above full volume is full volume
    public void PlayOneShot_plays_at_its_scale_of_the_source_volume(float sourceVolume, float scale, bool mute, float heard)
    {
        AudioSource? src = null;
        using var host = TestHost.Started(_ => src = new GameObject("GameManager").AddComponent<AudioSource>());
        var rec = host.Engine.Audio.Recorder!;
        src!.Volume = sourceVolume;
        src.Mute = mute;
        src.PlayOneShot(Click, scale);
        src.PlayOneShot(Click, scale);
        // Asked for twice in one instant it is one sound, not one twice as loud.
        Assert.Equal(1, rec.PlayingCount("click"));
        // One frame later the same request counts as a new sound. The first click has played a
        // sixtieth of its 0.1 seconds' worth of frames at most, so both overlap and the count is
        // 2, even in the muted case, where the voices run at volume 0.
        host.Step();
        src.PlayOneShot(Click, scale);
        Assert.Equal(2, rec.PlayingCount("click"));
        Assert.Equal(heard, rec.VolumeOf("click"), 4);
        Assert.False(src.IsPlaying);   // one-shots are not the source's clip

        // Ten frames are about 0.17 seconds, long enough for both clicks to end by themselves.
        host.Step(10);
        Assert.Equal(0, rec.PlayingCount("click"));
    }

    [Fact]
    public void One_shots_stop_when_the_object_is_hidden_and_do_not_start_while_hidden()
    {
        AudioSource? src = null;
        using var host = TestHost.Started(_ => src = new GameObject("Dog").AddComponent<AudioSource>());
        var rec = host.Engine.Audio.Recorder!;
        src!.PlayOneShot(Hiss, 1);
        src.GameObject.SetActive(false);
        Assert.Equal(0, rec.VoiceCount);
        // The request made while hidden is refused outright, so no voice appears.
        src.PlayOneShot(Hiss, 1);
        Assert.Equal(0, rec.VoiceCount);
    }

    [Fact]
    public void Pause_holds_the_sound_and_unpause_carries_on()
    {
        AudioSource? src = null;
        using var host = TestHost.Started(_ => { src = new GameObject("Bell").AddComponent<AudioSource>(); src.Clip = Hiss; });
        var rec = host.Engine.Audio.Recorder!;
        host.Step(15);
        src!.Pause();
        // A full second is twice the clip's length: if the pause let the position run on, nothing
        // would be left to play after UnPause.
        host.Step(60);
        Assert.False(src.IsPlaying);
        Assert.True(src.IsPaused);
        src.UnPause();
        Assert.True(src.IsPlaying);
        host.Step(10);
        Assert.True(src.IsPlaying);    // a quarter second was still to play
        // 15 frames before the pause and 20 after it make 35, past the clip's 30, so it has now
        // ended.
        host.Step(10);
        Assert.False(src.IsPlaying);
        // Stopping a source whose clip has already ended must leave no Stop event in the record.
        src.Stop();
        Assert.DoesNotContain(rec.Events, e => e.Kind == AudioEventKind.Stop);
    }

    [Fact]
    public void Without_an_audio_device_everything_is_a_quiet_no_op()
    {
        AudioSource? src = null;
        using var host = TestHost.Started(_ => { });
        var rec = host.Engine.Audio.Recorder!;
        // Switched off before the source exists, so that not even its automatic start can reach
        // the record, which must stay empty to the end.
        rec.IsAvailable = false;
        src = LoopingSound(new GameObject(host.Engine, "Zipline"));
        src.Play();
        src.PlayOneShot(Click, 1);
        src.Pause(); src.UnPause(); src.Mute = true; src.Volume = 0.2f; src.Stop();
        host.Step(5);
        Assert.False(src.IsPlaying);
        Assert.Empty(rec.Events);
    }

    [Fact]
    public void A_new_backend_takes_over_the_looping_sounds()
    {
        AudioSource? loop = null, once = null;
        using var host = TestHost.Started(_ =>
        {
            loop = LoopingSound(new GameObject("Music"));
            once = new GameObject("Bell").AddComponent<AudioSource>();
            once.Clip = Clip("long", 10);
        });
        // The new backend begins with no voices. The loop is started on it, while the ten-second
        // one-time clip is dropped although it was far from over, and needs a fresh Play.
        var device = new NullAudioBackend();
        host.Engine.Audio.SetBackend(device);
        Assert.Same(device, host.Engine.Audio.Backend);
        Assert.Equal(1, device.PlayingCount("hiss"));
        Assert.Equal(0, device.PlayingCount("long"));
        Assert.True(loop!.IsPlaying);
        Assert.False(once!.IsPlaying);
        once.Play();
        Assert.Equal(1, device.PlayingCount("long"));
    }
}
