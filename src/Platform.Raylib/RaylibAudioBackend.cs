using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Morvane.Platform.Audio;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Morvane.Platform.Raylib;

/// <summary>
/// Plays the game's <see cref="Mixer"/> through raylib's audio device: one float stream that the device's own thread
/// fills straight from the mixer, so loops run on without a seam and sound goes on while a frame is slow (a level
/// being built). With no device (a machine without a sound card) nothing is opened and the game runs silently.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    // raylib has one audio device per process and its stream callback carries no context: the mixer it pulls from
    // is the one of the backend that owns the device.
    private static Mixer? playing;
    private static int openBackends;

    private readonly Mixer mixer = new();
    private AudioStream stream;
    private bool hasStream, disposed;

    public RaylibAudioBackend()
    {
        // ALSA prints its search for a device to standard error (thirty lines without a sound card): into the log.
        if (openBackends++ == 0) NativeLog.Quietly("Sound", InitAudioDevice);
        IsAvailable = IsAudioDeviceReady();
        if (!IsAvailable || playing != null) { IsAvailable = false; return; }
        stream = LoadAudioStream(Mixer.Rate, 32, 1);
        if (!IsAudioStreamValid(stream)) { IsAvailable = false; return; }
        hasStream = true;
        playing = mixer;
        SetAudioStreamCallback(stream, &Fill);
        PlayAudioStream(stream);
    }

    public bool IsAvailable { get; }

    public Mixer Mixer => mixer;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        var m = Volatile.Read(ref playing);
        if (m == null) { output.Clear(); return; }
        try { m.Mix(output); }
        catch { output.Clear(); }
    }

    public int Play(AudioClip clip, float volume, bool loop) => IsAvailable ? mixer.Play(clip, volume, loop) : 0;
    public void Stop(int voice) => mixer.Stop(voice);
    public void Pause(int voice) => mixer.Pause(voice);
    public void Resume(int voice) => mixer.Resume(voice);
    public void SetVolume(int voice, float volume) => mixer.SetVolume(voice, volume);
    public void SetPitch(int voice, float pitch) => mixer.SetPitch(voice, pitch);
    public bool IsPlaying(int voice) => mixer.IsPlaying(voice);

    /// <summary>Nothing to top up: the device pulls the mix by itself.</summary>
    public void Update() { }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (hasStream)
        {
            StopAudioStream(stream);
            Volatile.Write(ref playing, null);
            UnloadAudioStream(stream);
        }
        mixer.Clear();
        if (--openBackends == 0 && IsAudioDeviceReady()) CloseAudioDevice();
    }
}
