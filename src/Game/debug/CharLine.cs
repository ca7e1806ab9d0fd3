using System.Globalization;

namespace Vorn;

/// <summary>
/// A line of characters built in place for texts that change every frame (counters, timings): appending numbers
/// formats them straight into the buffer, so a line rebuilt each frame makes no strings. Shown through
/// <see cref="Vorn.Engine.UI.Text.SetChars"/>. Grows when a line outgrows it, never shrinks.
/// </summary>
public sealed class CharLine
{
    private char[] _chars;
    private int _length;

    public CharLine(int capacity = 64)
    {
        _chars = new char[Math.Max(8, capacity)];
    }

    public int Length => _length;

    public ReadOnlySpan<char> Span => _chars.AsSpan(0, _length);

    public CharLine Clear()
    {
        _length = 0;
        return this;
    }

    public CharLine Append(string? text) => Append(text.AsSpan());

    public CharLine Append(ReadOnlySpan<char> text)
    {
        Ensure(text.Length);
        text.CopyTo(_chars.AsSpan(_length));
        _length += text.Length;
        return this;
    }

    public CharLine Append(char c)
    {
        Ensure(1);
        _chars[_length++] = c;
        return this;
    }

    public CharLine Append(int value)
    {
        Ensure(11);
        value.TryFormat(_chars.AsSpan(_length), out int written, default, CultureInfo.InvariantCulture);
        _length += written;
        return this;
    }

    public CharLine Append(long value)
    {
        Ensure(20);
        value.TryFormat(_chars.AsSpan(_length), out int written, default, CultureInfo.InvariantCulture);
        _length += written;
        return this;
    }

    /// <summary>Appends <paramref name="value"/> as the shortest text that reads back as the same float (like its ToString), invariant culture.</summary>
    public CharLine Append(float value)
    {
        Ensure(48);
        value.TryFormat(_chars.AsSpan(_length), out int written, default, CultureInfo.InvariantCulture);
        _length += written;
        return this;
    }

    /// <summary>Appends <paramref name="value"/> with <paramref name="decimals"/> digits after the point (0–3), invariant culture.</summary>
    public CharLine Append(double value, int decimals)
    {
        if (!double.IsFinite(value))
        {
            return Append('-');
        }

        Ensure(32);
        ReadOnlySpan<char> format = decimals switch { <= 0 => "F0", 1 => "F1", 2 => "F2", _ => "F3" };
        if (!value.TryFormat(_chars.AsSpan(_length), out int written, format, CultureInfo.InvariantCulture))
        {
            // Only huge magnitudes write more than 32 characters in fixed notation.
            Ensure(400);
            value.TryFormat(_chars.AsSpan(_length), out written, format, CultureInfo.InvariantCulture);
        }

        _length += written;
        return this;
    }

    public override string ToString() => new(_chars, 0, _length);

    private void Ensure(int more)
    {
        if (_length + more > _chars.Length)
        {
            Array.Resize(ref _chars, Math.Max(_length + more, _chars.Length * 2));
        }
    }
}
