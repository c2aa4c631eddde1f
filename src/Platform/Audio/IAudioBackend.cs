namespace Morvane.Platform.Audio;

/// <summary>
/// What makes the sound. The window host plays through its audio device (silently doing nothing when there is
/// none); the headless host records what would have been heard.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False when no device is ready; every call is then a harmless no-op.</summary>
    bool IsAvailable { get; }

    /// <summary>Starts a voice; returns its id (above 0), or 0 when nothing plays.</summary>
    int Play(AudioClip clip, float volume, bool loop);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void SetVolume(int voice, float volume);
    /// <summary>Playback speed and pitch together (1 as recorded, 2 an octave up).</summary>
    void SetPitch(int voice, float pitch);
    bool IsPlaying(int voice);

    /// <summary>Called once per host frame (loops that need topping up, finished voices).</summary>
    void Update();
}
