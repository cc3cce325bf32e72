using Slidefall.Engine;

namespace Slidefall.Game.Content;

/// <summary>
/// The game's sounds, synthesised when the scene is built: a soft four-chord arpeggio that loops without a
/// seam (every note dies away inside its own slot), and a short click for the sound toggle.
/// </summary>
public static class GameSounds
{
    public const int SAMPLE_RATE = 22050;
    public const float NOTE_SECONDS = 0.25f;
    public const int NOTES_PER_CHORD = 4;

    /// <summary>The music's name, as the log says it plays.</summary>
    public const string MUSIC_NAME = "music";

    // C, A minor, F, G: bass note then the arpeggio, as MIDI note numbers.
    static readonly int[][] _chords =
    {
        new[] { 48, 60, 64, 67, 72 },
        new[] { 45, 57, 60, 64, 69 },
        new[] { 41, 57, 60, 65, 69 },
        new[] { 43, 55, 59, 62, 67 },
    };

    public static AudioClip Music()
    {
        int noteSamples = (int)(NOTE_SECONDS * SAMPLE_RATE);
        int chordSamples = noteSamples * NOTES_PER_CHORD;
        var samples = new float[chordSamples * _chords.Length];
        for (int c = 0; c < _chords.Length; c++)
        {
            var chord = _chords[c];
            int chordStart = c * chordSamples;
            AddNote(samples, chordStart, chordSamples, Frequency(chord[0]), 0.16f, 1.6f);
            for (int n = 0; n < NOTES_PER_CHORD; n++)
                AddNote(samples, chordStart + n * noteSamples, noteSamples, Frequency(chord[1 + n]), 0.13f, 7f);
        }
        return new AudioClip(MUSIC_NAME, samples, SAMPLE_RATE);
    }

    public static AudioClip Click()
    {
        int count = (int)(0.05f * SAMPLE_RATE);
        var samples = new float[count];
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SAMPLE_RATE;
            // A quick downward chirp that fades fast: a soft tick, not a beep.
            double frequency = 1700 - 12000 * t;
            phase += 2 * Math.PI * frequency / SAMPLE_RATE;
            float envelope = MathF.Exp(-t * 90f) * Math.Min(1f, i / 20f);
            samples[i] = (float)Math.Sin(phase) * envelope * 0.5f;
        }
        return new AudioClip("click", samples, SAMPLE_RATE);
    }

    static double Frequency(int midiNote) => 440.0 * Math.Pow(2.0, (midiNote - 69) / 12.0);

    // A plucked tone (fundamental and a quiet octave) that decays and fades to silence by the slot's end.
    static void AddNote(float[] into, int start, int length, double frequency, float gain, float decay)
    {
        int attack = SAMPLE_RATE / 200;
        int release = SAMPLE_RATE / 25;
        for (int i = 0; i < length; i++)
        {
            float t = i / (float)SAMPLE_RATE;
            float envelope = MathF.Exp(-t * decay);
            if (i < attack) envelope *= i / (float)attack;
            int left = length - i;
            if (left < release) envelope *= left / (float)release;
            double w = 2 * Math.PI * frequency * t;
            into[start + i] += (float)(Math.Sin(w) + 0.25 * Math.Sin(2 * w)) * envelope * gain;
        }
    }
}
