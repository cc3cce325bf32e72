/*
 * Encode checks the clip, writes a fixed 44-byte header and then the interleaved samples, each
 * converted by ToPcm16. Header fields are little-endian at fixed offsets, and their sizes must
 * agree with the data that follows.
 */
using System.Buffers.Binary;
using Slidefall.Engine;

namespace Slidefall.Desktop;

/// <summary>Clip samples as the bytes of a 16-bit PCM WAV file, the form raylib loads from memory.</summary>
public static class WavEncoder
{
    public const int HEADER_BYTES = 44;

    /// <summary>Null for a clip raylib could not play: no samples, no rate, no channels, or a partial frame only.</summary>
    public static byte[]? Encode(AudioClip clip)
    {
        if (clip.sampleRate <= 0 || clip.channels <= 0 || clip.channels > 8) return null;
        // Integer division drops a trailing partial frame: 7 stereo samples make 3 frames, so 6
        // samples and 12 data bytes are written.
        int frames = clip.samples.Length / clip.channels;
        if (frames == 0) return null;
        int sampleCount = frames * clip.channels;
        int dataBytes = sampleCount * 2;
        var bytes = new byte[HEADER_BYTES + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out the first 8 bytes of the file: 44 - 8 = 36, plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)clip.channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.sampleRate);
        // Bytes per second: 44100 Hz in stereo gives 176400.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.sampleRate * clip.channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(clip.channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < sampleCount; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(HEADER_BYTES + i * 2)..], ToPcm16(clip.samples[i]));
        return bytes;
    }

    public static short ToPcm16(float sample)
    {
        // Clamp passes NaN through, so it is turned into silence first.
        if (float.IsNaN(sample)) return 0;
        float clamped = Math.Clamp(sample, -1f, 1f);
        // Scaling by 32767 keeps both ends within a short: 1 becomes 32767 and -1 becomes -32767.
        return (short)MathF.Round(clamped * 32767f);
    }
}
