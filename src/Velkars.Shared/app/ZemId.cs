/*
 * Converts between a uint and its fixed-width base-36 text. Parsing computes the number once and
 * keeps the given text; a value made from a number builds its text on the first ToString call.
 * Comparisons, hashing and the uint conversion read only the number, so the cached text never
 * affects them.
 */
namespace Velkars.Shared.App;

/// <summary>
/// A six-character base-36 identifier ("000000" to "ZZZZZZ", digits then upper-case letters). Equality and
/// hash are those of the number; the text form is cached in the value once computed.
/// </summary>
public struct ZemId : IEquatable<ZemId>
{
    private const string _alph = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZ";
    private static readonly uint _radix = (uint)_alph.Length;

    public const int MaxDigits = 6;
    public static readonly ZemId MaxValue = new(2176782335u);
    public static readonly ZemId MinValue = new(0u);
    public static readonly ZemId Zero = new(0u);

    private readonly uint _data;
    /// <summary>
    /// Null until the text is known, as in a default value. Being a struct field, the cache belongs
    /// to one copy: text computed on a copy does not reach the source.
    /// </summary>
    private string? _stringValue;

    /// <summary>
    /// Accepts numbers above MaxValue too; those fail only when converted to text.
    /// </summary>
    public ZemId(uint number)
    {
        _data = number;
        _stringValue = null;
    }

    /// <summary>Parses the six-character form; fails with <see cref="FormatException"/>.</summary>
    public ZemId(string text)
    {
        if (text == null || text.Length != MaxDigits)
            throw new FormatException("Unsupported format");
        uint value = 0;
        uint weight = 1;
        // Runs from the last character, worth 1, to the first, so "000010" gives 0 * 1 + 1 * 36 =
        // 36. Six digits cannot overflow a uint.
        for (var i = MaxDigits - 1; i >= 0; i--)
        {
            var c = text[i];
            uint digit;
            if (c >= '0' && c <= '9')
                digit = (uint)(c - 48);
            else if (c >= 'A' && c <= 'Z')
                digit = (uint)(c - 55);
            else
                throw new FormatException(string.Format("Unsupported symbol at {0} in : '{1}'", i, text));
            value += digit * weight;
            weight *= _radix;
        }
        _data = value;
        _stringValue = text;
    }

    public static bool TryParse(string? text, out ZemId id)
    {
        try
        {
            id = new ZemId(text!);
            return true;
        }
        catch (FormatException)
        {
            // Failure yields the same id as parsing "000000", so only the return value tells them
            // apart.
            id = new ZemId(0u);
            return false;
        }
    }

    /// <summary>The six-character form; a number above <see cref="MaxValue"/> has none and fails.</summary>
    public override string ToString()
    {
        if (!string.IsNullOrEmpty(_stringValue))
            return _stringValue;
        if (_data > MaxValue._data)
            throw new ArgumentOutOfRangeException(nameof(_data), _data, "The number has no six-character form");
        Span<char> chars = stackalloc char[MaxDigits];
        chars.Fill('0');
        var value = _data;
        var position = MaxDigits - 1;
        // Writes the lowest digit first, from the right: 36 leaves '0' last and '1' before it. The
        // range check above keeps position from going below 0.
        while (value >= _radix)
        {
            chars[position--] = _alph[(int)(value % _radix)];
            value /= _radix;
        }
        chars[position] = _alph[(int)value];
        return _stringValue = new string(chars);
    }

    public bool Equals(ZemId other) => _data == other._data;

    public override bool Equals(object? obj) => obj is ZemId other && Equals(other);

    public override int GetHashCode() => (int)_data;

    public static bool operator ==(ZemId left, ZemId right) => left._data == right._data;

    public static bool operator !=(ZemId left, ZemId right) => left._data != right._data;

    public static implicit operator uint(ZemId id) => id._data;

    public static implicit operator string(ZemId id) => id.ToString();
}
