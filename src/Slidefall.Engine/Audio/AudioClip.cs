/*
 * Holds the caller's sample array by reference, uncopied, with the rate and channel count that
 * give it a duration.
 */
namespace Slidefall.Engine;

/// <summary>Sound held as sample data: interleaved floats in −1..1.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate, int channels = 1)
    {
        this.name = name;
        this.samples = samples;
        this.sampleRate = sampleRate;
        this.channels = channels;
    }

    public readonly string name;
    public readonly float[] samples;
    public readonly int sampleRate;
    public readonly int channels;

    /// <summary>
    /// Samples count across channels: 44100 at 22050 Hz last 2 s in mono, 1 s in stereo.
    /// </summary>
    public float Length => sampleRate <= 0 || channels <= 0 ? 0f : samples.Length / (float)(sampleRate * channels);
}
