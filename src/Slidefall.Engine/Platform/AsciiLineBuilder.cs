using System.Globalization;

namespace Slidefall.Engine;

/// <summary>
/// Builds line-based ASCII files into a buffer of its own, which doubles when it runs short and is kept, so
/// a file written again and again allocates nothing once the buffer has grown to it.
/// </summary>
public sealed class AsciiLineBuilder
{
    byte[] _buffer;
    int _length;

    public AsciiLineBuilder(int capacity) => _buffer = new byte[capacity];

    /// <summary>What was written since the last <see cref="Clear"/>; valid until the next write.</summary>
    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, _length);

    public void Clear() => _length = 0;

    /// <summary>Gives back room past <paramref name="capacity"/> bytes that a long text once needed, keeping what is written.</summary>
    public void LetGoOfRoom(int capacity)
    {
        if (_buffer.Length <= capacity || _length > capacity) return;
        var smaller = new byte[capacity];
        _buffer.AsSpan(0, _length).CopyTo(smaller);
        _buffer = smaller;
    }

    public AsciiLineBuilder Text(ReadOnlySpan<byte> text)
    {
        Room(text.Length);
        text.CopyTo(_buffer.AsSpan(_length));
        _length += text.Length;
        return this;
    }

    /// <summary>A text known to be ASCII, written a byte a character.</summary>
    public AsciiLineBuilder Ascii(string text)
    {
        Room(text.Length);
        for (int i = 0; i < text.Length; i++) _buffer[_length++] = (byte)text[i];
        return this;
    }

    public AsciiLineBuilder Number(long value) => Formatted(value, default, 20);

    public AsciiLineBuilder Number(ulong value) => Formatted(value, default, 20);

    /// <summary>Lower-case hexadecimal, exactly <paramref name="digits"/> digits.</summary>
    public AsciiLineBuilder Hex(ulong value, int digits)
    {
        Room(digits);
        for (int i = digits - 1; i >= 0; i--)
        {
            int nibble = (int)(value >> (4 * i)) & 0xF;
            _buffer[_length++] = (byte)(nibble < 10 ? '0' + nibble : 'a' + nibble - 10);
        }
        return this;
    }

    /// <summary>A value in the invariant culture; <paramref name="most"/> is the most bytes it can take.</summary>
    public AsciiLineBuilder Formatted<T>(T value, ReadOnlySpan<char> format, int most) where T : IUtf8SpanFormattable
    {
        Room(most);
        value.TryFormat(_buffer.AsSpan(_length), out int written, format, CultureInfo.InvariantCulture);
        _length += written;
        return this;
    }

    public void End() => Text("\n"u8);

    void Room(int bytes)
    {
        if (_length + bytes > _buffer.Length) Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + bytes));
    }
}
