/*
 * Synthesises both clips sample by sample from sine waves, building a new mono clip on each call.
 */
using Slidefall.Engine;

namespace Slidefall.Desktop;

/// <summary>Sounds made in code for the test scene: a soft looping chord and a short click.</summary>
public static class TestSounds
{
    public const int SAMPLE_RATE = 22050;

    public static AudioClip Music()
    {
        const float SECONDS = 2f;
        var samples = new float[(int)(SAMPLE_RATE * SECONDS)];
        float[] notes = { 220f, 277.18f, 329.63f };
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)SAMPLE_RATE;
            // Rises from 0.6 to 1 at one second and returns to 0.6, so loudness matches where the
            // loop joins.
            float swell = 0.6f + 0.4f * MathF.Sin(MathF.PI * t / SECONDS);
            float sum = 0f;
            foreach (var f in notes) sum += MathF.Sin(2f * MathF.PI * f * t);
            // Averaging the notes keeps the sum within −1..1; halving then caps the peak at 0.5.
            samples[i] = sum / notes.Length * 0.5f * swell;
        }
        return new AudioClip("test chord", samples, SAMPLE_RATE);
    }

    public static AudioClip Click()
    {
        // 1378 samples, about 62 ms, by which time the decay is down to roughly 2 %.
        var samples = new float[SAMPLE_RATE / 16];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)SAMPLE_RATE;
            samples[i] = MathF.Sin(2f * MathF.PI * 1200f * t) * MathF.Exp(-t * 60f) * 0.8f;
        }
        return new AudioClip("test click", samples, SAMPLE_RATE);
    }
}
