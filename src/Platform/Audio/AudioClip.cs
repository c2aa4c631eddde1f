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

    /// <summary>Backend-side handle (a loaded sound), set by the backend that uploaded it.</summary>
    public object? BackendData { get; set; }
}
