using System.Text;

namespace Hearth;

/// <summary>
/// A label's text kept as the UTF-8 bytes the renderer draws (zero-terminated). Numbers set with
/// <see cref="SetInteger"/> are written straight into the bytes, so a counter ticking every frame makes no garbage.
/// </summary>
public sealed class TextContent
{
    private byte[] _utf8 = new byte[32];
    private int _length;
    private string? _text = string.Empty;
    private long _integer;
    private bool _isInteger;

    /// <summary>Bumped on every change; renderers cache measurements by it.</summary>
    public int Version { get; private set; }

    public string Text
    {
        get => _text ??= Encoding.UTF8.GetString(_utf8, 0, _length);
        set
        {
            value ??= string.Empty;
            if (_text != null && string.Equals(_text, value, StringComparison.Ordinal))
            {
                return;
            }

            int needed = Encoding.UTF8.GetByteCount(value) + 1;
            if (_utf8.Length < needed)
            {
                _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
            }

            _length = Encoding.UTF8.GetBytes(value, 0, value.Length, _utf8, 0);
            _utf8[_length] = 0;
            _text = value;
            _isInteger = false;
            Version++;
        }
    }

    /// <summary>The text's bytes without the terminating zero.</summary>
    public ReadOnlySpan<byte> Utf8 => _utf8.AsSpan(0, _length);

    /// <summary>The bytes with the terminating zero, for native drawing calls.</summary>
    public ReadOnlySpan<byte> Utf8WithTerminator => _utf8.AsSpan(0, _length + 1);

    public void SetInteger(long value)
    {
        if (_isInteger && value == _integer)
        {
            return;
        }

        Span<byte> digits = stackalloc byte[24];
        int n = 0;
        ulong magnitude = value < 0 ? (ulong)(-(value + 1)) + 1 : (ulong)value;
        do
        {
            digits[n++] = (byte)('0' + (int)(magnitude % 10));
            magnitude /= 10;
        }
        while (magnitude > 0);

        int length = n + (value < 0 ? 1 : 0);
        int at = 0;
        if (value < 0)
        {
            _utf8[at++] = (byte)'-';
        }

        while (n > 0)
        {
            _utf8[at++] = digits[--n];
        }

        _utf8[length] = 0;
        _length = length;
        _integer = value;
        _isInteger = true;
        _text = null;
        Version++;
    }
}
