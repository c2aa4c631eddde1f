namespace Morvane.Platform.Audio;

/// <summary>A sound in memory: 16-bit PCM, interleaved when stereo. Built by code (synthesised), never loaded from files.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int sampleRate = 44100, int channels = 1)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (samples.Length % channels != 0) throw new ArgumentException("Sample count must be a whole number of frames", nameof(samples));
        Name = name; Samples = samples; SampleRate = sampleRate; Channels = channels;
    }

    public string Name { get; }
    public short[] Samples { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public int FrameCount => Samples.Length / Channels;
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>
    /// The clip's own level beside the game's other sounds, applied over every volume it is played at (above 1 makes
    /// it louder than its samples). Lets each sound be balanced once, where it is made, while callers keep their
    /// volumes; the mixer's limiter catches what a gain above 1 could push past full scale.
    /// </summary>
    public float Gain
    {
        get => gain;
        init => gain = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(Gain));
    }
    private readonly float gain = 1f;

    /// <summary>Backend-side handle (a loaded sound), set by the backend that uploaded it.</summary>
    public object? BackendData { get; set; }
}
