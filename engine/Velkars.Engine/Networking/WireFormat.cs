/*
 * Encodes and decodes the packets of the room protocol and compares the values they carry. A
 * WireWriter appends fields to one growing buffer and ToArray takes the finished packet; a
 * WireReader walks a byte range with a cursor and must call the matching reads in the same order,
 * because untagged fields carry no type or name. Only WriteValue and ReadValue put a type tag
 * before the data, and they recurse through tables and object arrays with a depth counter. Both
 * sides apply the same limits, so a change to a limit, tag or layout has to be made in writer and
 * reader together.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Velkars.Engine.Networking;

/// <summary>Size limits of the room protocol. A packet that breaks one is refused as a whole.</summary>
public static class WireLimits
{
    /// <summary>Largest packet either side sends or accepts.</summary>
    public const int MaxPacketBytes = 64 * 1024;

    /// <summary>Largest string value (UTF-8 bytes).</summary>
    public const int MaxStringBytes = 8 * 1024;

    /// <summary>Largest name: property keys, method names, template names, room names, nicknames.</summary>
    public const int MaxNameBytes = 128;

    /// <summary>Most elements of one array value.</summary>
    public const int MaxArrayLength = 4096;

    /// <summary>Deepest nesting of object arrays and tables inside a value.</summary>
    public const int MaxNesting = 4;

    /// <summary>Most entries of one property table in a message, and of a room's or player's table.</summary>
    public const int MaxTableEntries = 128;

    /// <summary>Most rooms in one room list.</summary>
    public const int MaxListedRooms = 200;

    /// <summary>Most view ids of one network-instantiated object.</summary>
    public const int MaxViewsPerObject = 64;
}

/// <summary>A packet that does not follow the room protocol (truncated, oversized, unknown type, bad text).</summary>
public sealed class WireFormatException(string message) : Exception(message);

/// <summary>Type tags of encoded values.</summary>
internal enum WireType : byte
{
    /// <summary>
    /// These numbers are the bytes on the wire, so renumbering one makes packets unreadable to a
    /// peer that uses the old value. Null, False and True are complete in the tag itself and have
    /// no payload.
    /// </summary>
    Null = 0,
    False = 1,
    True = 2,
    Byte = 3,
    Int32 = 4,
    Int64 = 5,
    Float = 6,
    Double = 7,
    String = 8,
    Bytes = 9,
    Int32Array = 10,
    StringArray = 11,
    FloatArray = 12,
    Objects = 13,
    Vector2 = 14,
    Vector3 = 15,
    Quaternion = 16,
    Table = 17,
    Int16 = 18,
}

/// <summary>
/// Writes the compact binary form of the room protocol: variable-length integers, UTF-8 strings with a length
/// prefix, and tagged values. Throws <see cref="WireFormatException"/> when a limit is broken and
/// <see cref="ArgumentException"/> for a value type the protocol cannot carry.
/// </summary>
public sealed class WireWriter
{
    /// <summary>
    /// The second argument makes invalid text throw instead of being replaced. A lone surrogate
    /// raises EncoderFallbackException, which is an ArgumentException, so CheckSendable reports it
    /// like an unsupported type.
    /// </summary>
    private static readonly UTF8Encoding Utf8 = new(false, true);
    /// <summary>
    /// Only the first _length bytes are packet content; the rest is spare room.
    /// </summary>
    private byte[] _buffer = new byte[256];
    private int _length;

    public int Length => _length;

    public byte[] ToArray() => _buffer.AsSpan(0, _length).ToArray();

    /// <summary>
    /// Claims the next count bytes for the caller to fill. The span must be filled before the next
    /// Reserve, since growing replaces _buffer and leaves an older span pointing at the discarded
    /// array.
    /// </summary>
    private Span<byte> Reserve(int count)
    {
        // Tested before anything changes, so a refused reservation leaves _length as it was.
        // Fields written earlier remain in the buffer, so a writer that threw holds a partial
        // packet.
        if (_length + count > WireLimits.MaxPacketBytes)
            throw new WireFormatException($"packet larger than {WireLimits.MaxPacketBytes} bytes");
        // Doubling keeps the number of copies low, while the second operand covers one large
        // field: with 256 bytes and 250 used, reserving 10 grows to 512, but reserving 1000 grows
        // to 1250.
        if (_length + count > _buffer.Length)
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + count));
        var span = _buffer.AsSpan(_length, count);
        _length += count;
        return span;
    }

    public void WriteByte(byte value) => Reserve(1)[0] = value;

    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    /// <summary>
    /// Sends seven bits per byte, lowest group first, with the high bit meaning that more follows.
    /// 300 becomes AC 02: the low seven bits 2C with 80 added, then 300 &gt;&gt; 7 = 2. Values
    /// below 128 take one byte and the largest take five.
    /// </summary>
    public void WriteVarUInt(uint value)
    {
        while (value >= 0x80)
        {
            WriteByte((byte)(value | 0x80));
            value >>= 7;
        }
        WriteByte((byte)value);
    }

    /// <summary>A signed integer, zig-zag encoded so small negative numbers stay short.</summary>
    public void WriteVarInt(int value) => WriteVarUInt((uint)((value << 1) ^ (value >> 31)));

    public void WriteFloat(float value) => BinaryPrimitives.WriteSingleLittleEndian(Reserve(4), value);

    public void WriteDouble(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Reserve(8), value);

    /// <summary>
    /// Takes four bytes whatever the value, and must be read with ReadInt32; ReadVarInt expects a
    /// different layout.
    /// </summary>
    public void WriteInt32(int value) => BinaryPrimitives.WriteInt32LittleEndian(Reserve(4), value);

    public void WriteInt64(long value) => BinaryPrimitives.WriteInt64LittleEndian(Reserve(8), value);

    public void WriteString(string value, int maxBytes = WireLimits.MaxStringBytes)
    {
        // The limit and the prefix count UTF-8 bytes, not characters: "é" counts as 2. The prefix
        // has to come first because the reader needs it to know how much to take.
        int count = Utf8.GetByteCount(value);
        if (count > maxBytes)
            throw new WireFormatException($"string of {count} bytes is over the limit of {maxBytes}");
        WriteVarUInt((uint)count);
        Utf8.GetBytes(value, Reserve(count));
    }

    public void WriteName(string value) => WriteString(value, WireLimits.MaxNameBytes);

    /// <summary>A string that may be absent.</summary>
    public void WriteOptionalName(string? value)
    {
        // The flag keeps null apart from an empty name, which is sent as true followed by length
        // 0.
        WriteBool(value != null);
        if (value != null)
            WriteName(value);
    }

    public void WriteBytes(ReadOnlySpan<byte> value)
    {
        // No limit of its own: Reserve stops a block that would push the packet past
        // MaxPacketBytes.
        WriteVarUInt((uint)value.Length);
        value.CopyTo(Reserve(value.Length));
    }

    private static void CheckLength(int length)
    {
        if (length > WireLimits.MaxArrayLength)
            throw new WireFormatException($"array of {length} elements is over the limit of {WireLimits.MaxArrayLength}");
    }

    public void WriteInt32Array(int[] values)
    {
        // Checked before the prefix is written, so an array that is too long adds nothing to the
        // packet.
        CheckLength(values.Length);
        WriteVarUInt((uint)values.Length);
        foreach (int v in values)
            WriteVarInt(v);
    }

    public void WriteStringArray(string[] values)
    {
        CheckLength(values.Length);
        WriteVarUInt((uint)values.Length);
        // Elements are sent without tags, so there is no way to mark one as null; an empty string
        // is fine.
        foreach (string v in values)
            WriteString(v ?? throw new ArgumentException("a string array cannot hold null"));
    }

    public void WriteNameArray(string[] values)
    {
        CheckLength(values.Length);
        WriteVarUInt((uint)values.Length);
        foreach (string v in values)
            WriteName(v ?? throw new ArgumentException("a name list cannot hold null"));
    }

    public void WriteVector3(Vector3 v)
    {
        WriteFloat(v.X);
        WriteFloat(v.Y);
        WriteFloat(v.Z);
    }

    public void WriteQuaternion(Quaternion q)
    {
        WriteFloat(q.X);
        WriteFloat(q.Y);
        WriteFloat(q.Z);
        WriteFloat(q.W);
    }

    /// <summary>A property table, or null.</summary>
    public void WriteTable(IReadOnlyDictionary<string, object?>? table, int depth = 0)
    {
        // The stored number is the entry count plus one, which frees 0 to mean null: null gives 0,
        // an empty table 1, three entries 4.
        if (table == null)
        {
            WriteVarUInt(0);
            return;
        }
        if (table.Count > WireLimits.MaxTableEntries)
            throw new WireFormatException($"table of {table.Count} entries is over the limit of {WireLimits.MaxTableEntries}");
        WriteVarUInt((uint)table.Count + 1);
        foreach (var pair in table)
        {
            WriteName(pair.Key);
            // The table itself adds the level, which is why WriteValue hands its own depth on
            // unchanged. Starting from depth 0, a plain value inside four nested containers sits
            // at depth 4 and passes; inside five it sits at depth 5 and is refused.
            WriteValue(pair.Value, depth + 1);
        }
    }

    /// <summary>An object array, or null.</summary>
    public void WriteObjects(object?[]? values, int depth = 0)
    {
        // Same plus-one scheme as in WriteTable: 0 is null and 1 is an empty array.
        if (values == null)
        {
            WriteVarUInt(0);
            return;
        }
        CheckLength(values.Length);
        WriteVarUInt((uint)values.Length + 1);
        foreach (object? v in values)
            WriteValue(v, depth + 1);
    }

    /// <summary>One tagged value. Enums travel as their int32 value.</summary>
    public void WriteValue(object? value, int depth = 0)
    {
        if (depth > WireLimits.MaxNesting)
            throw new WireFormatException($"value nested deeper than {WireLimits.MaxNesting}");
        // Case order matters for arrays: a string[] also matches object?[] through array
        // covariance, so it has to be tested first to keep its own tag and come back as a
        // string[].
        switch (value)
        {
            case null: WriteByte((byte)WireType.Null); break;
            case bool b: WriteByte((byte)(b ? WireType.True : WireType.False)); break;
            case byte b: WriteByte((byte)WireType.Byte); WriteByte(b); break;
            case short s: WriteByte((byte)WireType.Int16); WriteVarInt(s); break;
            case int i: WriteByte((byte)WireType.Int32); WriteVarInt(i); break;
            case long l: WriteByte((byte)WireType.Int64); WriteInt64(l); break;
            case float f: WriteByte((byte)WireType.Float); WriteFloat(f); break;
            case double d: WriteByte((byte)WireType.Double); WriteDouble(d); break;
            case string s: WriteByte((byte)WireType.String); WriteString(s); break;
            case byte[] bytes: WriteByte((byte)WireType.Bytes); WriteBytes(bytes); break;
            case int[] ints: WriteByte((byte)WireType.Int32Array); WriteInt32Array(ints); break;
            case string[] strings: WriteByte((byte)WireType.StringArray); WriteStringArray(strings); break;
            case float[] floats:
                CheckLength(floats.Length);
                WriteByte((byte)WireType.FloatArray);
                WriteVarUInt((uint)floats.Length);
                foreach (float f in floats)
                    WriteFloat(f);
                break;
            case object?[] objects: WriteByte((byte)WireType.Objects); WriteObjects(objects, depth); break;
            case Vector2 v2: WriteByte((byte)WireType.Vector2); WriteFloat(v2.X); WriteFloat(v2.Y); break;
            case Vector3 v3: WriteByte((byte)WireType.Vector3); WriteVector3(v3); break;
            case Quaternion q: WriteByte((byte)WireType.Quaternion); WriteQuaternion(q); break;
            // Accepts other dictionary classes too, but ReadValue rebuilds each as a
            // PropertyTable, so the concrete type does not survive the trip.
            case IReadOnlyDictionary<string, object?> table: WriteByte((byte)WireType.Table); WriteTable(table, depth); break;
            // The enum type is not sent: ReadValue returns a plain int, which the receiver has to
            // cast.
            case Enum e: WriteByte((byte)WireType.Int32); WriteVarInt(Convert.ToInt32(e)); break;
            default: throw new ArgumentException($"a value of type {value.GetType().Name} cannot be sent");
        }
    }
}

/// <summary>
/// Reads what <see cref="WireWriter"/> wrote. Every read checks the remaining length and the limits and throws
/// <see cref="WireFormatException"/> on a violation, so a garbled packet never reads past its end.
/// </summary>
public sealed class WireReader
{
    /// <summary>
    /// Strict decoding: malformed bytes throw instead of turning into replacement characters, and
    /// ReadString relies on that.
    /// </summary>
    private static readonly UTF8Encoding Utf8 = new(false, true);
    /// <summary>
    /// Held by reference, not copied, so the array must not change while the packet is being read.
    /// </summary>
    private readonly byte[] _data;
    /// <summary>
    /// Index just past the last readable byte, counted from the start of _data and not from the
    /// offset.
    /// </summary>
    private readonly int _end;
    private int _position;

    public WireReader(byte[] data) : this(data, 0, data.Length) { }

    /// <summary>
    /// Reads a packet that lies inside a larger array; offset and length must describe a range
    /// within data.
    /// </summary>
    public WireReader(byte[] data, int offset, int length)
    {
        if (length > WireLimits.MaxPacketBytes)
            throw new WireFormatException($"packet of {length} bytes is over the limit of {WireLimits.MaxPacketBytes}");
        _data = data;
        _position = offset;
        _end = offset + length;
    }

    public int Remaining => _end - _position;

    /// <summary>
    /// The bounds check that the other reads go through. It returns a view into _data and moves the
    /// cursor only on success; comparing with Remaining avoids a sum that could overflow for a huge
    /// count.
    /// </summary>
    private ReadOnlySpan<byte> Take(int count)
    {
        if (count < 0 || count > Remaining)
            throw new WireFormatException("packet ends early");
        var span = _data.AsSpan(_position, count);
        _position += count;
        return span;
    }

    public byte ReadByte() => Take(1)[0];

    public bool ReadBool() => ReadByte() switch
    {
        0 => false,
        1 => true,
        var b => throw new WireFormatException($"bad boolean {b}"),
    };

    public uint ReadVarUInt()
    {
        uint result = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte b = ReadByte();
            // The fifth byte has room for only the top 4 of 32 bits. Anything above 0F would
            // either overflow the result or, with the high bit set, announce a sixth byte.
            if (shift == 28 && b > 0x0F)
                throw new WireFormatException("variable-length integer too long");
            // For AC 02 the first byte gives 2C = 44 and the second adds 2 << 7 = 256, making 300.
            result |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
                return result;
        }
        // The shift 28 test already ends the loop by returning or throwing; this satisfies the
        // compiler, which requires every path to do one or the other.
        throw new WireFormatException("variable-length integer too long");
    }

    public int ReadVarInt()
    {
        // Undoes the zig-zag step of WriteVarInt: the lowest bit is the sign, so raw 0, 1, 2, 3
        // give 0, -1, 1, -2.
        uint raw = ReadVarUInt();
        return (int)(raw >> 1) ^ -(int)(raw & 1);
    }

    /// <summary>A count or length, checked against <paramref name="max"/>.</summary>
    public int ReadCount(int max)
    {
        uint count = ReadVarUInt();
        // Compared while still unsigned, because a value such as FFFFFFFF would turn into -1 when
        // cast and slip under the limit. Callers can then allocate by the result without exceeding
        // max.
        if (count > (uint)max)
            throw new WireFormatException($"count {count} is over the limit of {max}");
        return (int)count;
    }

    public float ReadFloat() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public long ReadInt64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

    public string ReadString(int maxBytes = WireLimits.MaxStringBytes)
    {
        int count = ReadCount(maxBytes);
        var bytes = Take(count);
        // The decoder's exception is translated so that callers handle bad text like other
        // protocol errors, as a WireFormatException.
        try { return Utf8.GetString(bytes); }
        catch (DecoderFallbackException) { throw new WireFormatException("string is not valid UTF-8"); }
    }

    public string ReadName() => ReadString(WireLimits.MaxNameBytes);

    public string? ReadOptionalName() => ReadBool() ? ReadName() : null;

    /// <summary>
    /// The copy detaches the result from the packet array.
    /// </summary>
    public byte[] ReadBytes() => Take(ReadCount(WireLimits.MaxPacketBytes)).ToArray();

    public int[] ReadInt32Array()
    {
        var result = new int[ReadCount(WireLimits.MaxArrayLength)];
        for (int i = 0; i < result.Length; i++)
            result[i] = ReadVarInt();
        return result;
    }

    public string[] ReadStringArray()
    {
        var result = new string[ReadCount(WireLimits.MaxArrayLength)];
        for (int i = 0; i < result.Length; i++)
            result[i] = ReadString();
        return result;
    }

    public string[] ReadNameArray()
    {
        var result = new string[ReadCount(WireLimits.MaxArrayLength)];
        for (int i = 0; i < result.Length; i++)
            result[i] = ReadName();
        return result;
    }

    /// <summary>
    /// C# evaluates arguments from left to right, so the components are read in the X, Y, Z order
    /// in which they were written.
    /// </summary>
    public Vector3 ReadVector3() => new(ReadFloat(), ReadFloat(), ReadFloat());

    public Quaternion ReadQuaternion() => new(ReadFloat(), ReadFloat(), ReadFloat(), ReadFloat());

    public PropertyTable? ReadTable(int depth = 0)
    {
        // The limit is one higher because the stored number is the entry count plus one: a full
        // table of 128 entries arrives as 129.
        int count = ReadCount(WireLimits.MaxTableEntries + 1);
        if (count == 0)
            return null;
        var table = new PropertyTable();
        for (int i = 0; i < count - 1; i++)
        {
            string key = ReadName();
            // Setting through the indexer means a repeated key does not fail; the last value wins
            // and the table ends up smaller than the count announced.
            table[key] = ReadValue(depth + 1);
        }
        return table;
    }

    public object?[]? ReadObjects(int depth = 0)
    {
        int count = ReadCount(WireLimits.MaxArrayLength + 1);
        if (count == 0)
            return null;
        var result = new object?[count - 1];
        for (int i = 0; i < result.Length; i++)
            result[i] = ReadValue(depth + 1);
        return result;
    }

    public object? ReadValue(int depth = 0)
    {
        // Mirrors the writer's check and bounds the recursion, so a packet made of nested
        // containers cannot exhaust the stack.
        if (depth > WireLimits.MaxNesting)
            throw new WireFormatException($"value nested deeper than {WireLimits.MaxNesting}");
        // The cast accepts any byte; numbers without a WireType member are caught by the default
        // case.
        var type = (WireType)ReadByte();
        switch (type)
        {
            case WireType.Null: return null;
            case WireType.False: return false;
            case WireType.True: return true;
            case WireType.Byte: return ReadByte();
            case WireType.Int16:
                // An int16 travels as a variable-length integer, which can hold more than a short,
                // so the range is tested before the narrowing cast.
                int s = ReadVarInt();
                if (s is < short.MinValue or > short.MaxValue)
                    throw new WireFormatException("int16 out of range");
                return (short)s;
            case WireType.Int32: return ReadVarInt();
            case WireType.Int64: return ReadInt64();
            case WireType.Float: return ReadFloat();
            case WireType.Double: return ReadDouble();
            case WireType.String: return ReadString();
            case WireType.Bytes: return ReadBytes();
            case WireType.Int32Array: return ReadInt32Array();
            case WireType.StringArray: return ReadStringArray();
            case WireType.FloatArray:
                var floats = new float[ReadCount(WireLimits.MaxArrayLength)];
                for (int i = 0; i < floats.Length; i++)
                    floats[i] = ReadFloat();
                return floats;
            // A null value has its own tag, so an Objects tag always yields an array: a stored 0
            // is read as empty. Table below follows the same rule.
            case WireType.Objects: return ReadObjects(depth) ?? Array.Empty<object?>();
            case WireType.Vector2: return new Vector2(ReadFloat(), ReadFloat());
            case WireType.Vector3: return ReadVector3();
            case WireType.Quaternion: return ReadQuaternion();
            case WireType.Table: return ReadTable(depth) ?? new PropertyTable();
            default: throw new WireFormatException($"unknown value type {(byte)type}");
        }
    }

    /// <summary>Fails unless the whole packet was read: trailing bytes mean a garbled or foreign packet.</summary>
    public void ExpectEnd()
    {
        if (Remaining != 0)
            throw new WireFormatException($"{Remaining} unexpected bytes at the end of the packet");
    }
}

/// <summary>Value helpers shared by the client and the server.</summary>
public static class WireValues
{
    /// <summary>Structural equality: same type and value; arrays and tables element by element.</summary>
    public static bool DeepEquals(object? a, object? b)
    {
        if (a == null || b == null)
            return a == null && b == null;
        // Requires the exact runtime type, which also makes the casts below valid. An int 1 and a
        // long 1 differ, and so do an enum value and the int it becomes after being sent.
        if (a.GetType() != b.GetType())
            return false;
        switch (a)
        {
            case byte[] x: return x.AsSpan().SequenceEqual((byte[])b);
            case int[] x: return x.AsSpan().SequenceEqual((int[])b);
            // Elements are compared with float.Equals, so NaN matches NaN, just as for a single
            // float in the default case.
            case float[] x: return x.AsSpan().SequenceEqual((float[])b);
            case string[] x: return x.AsSpan().SequenceEqual((string[])b);
            case object?[] x:
                var y = (object?[])b;
                if (x.Length != y.Length)
                    return false;
                for (int i = 0; i < x.Length; i++)
                    if (!DeepEquals(x[i], y[i]))
                        return false;
                return true;
            case IReadOnlyDictionary<string, object?> t:
                var u = (IReadOnlyDictionary<string, object?>)b;
                // With equal counts, finding each key of one table in the other proves that the
                // key sets match; the order of entries plays no part.
                if (t.Count != u.Count)
                    return false;
                foreach (var pair in t)
                    if (!u.TryGetValue(pair.Key, out var other) || !DeepEquals(pair.Value, other))
                        return false;
                return true;
            default: return a.Equals(b);
        }
    }

    /// <summary>Encodes <paramref name="value"/> to learn whether it can be sent; null when it can.</summary>
    public static string? CheckSendable(object? value)
    {
        try
        {
            // Runs the real encoder on a throwaway writer, so the answer follows its rules
            // exactly, at the cost of a full encoding. The value is measured alone: it can pass
            // here and still not fit in a packet that already holds other fields.
            new WireWriter().WriteValue(value);
            return null;
        }
        catch (Exception e) when (e is ArgumentException or WireFormatException)
        {
            return e.Message;
        }
    }
}
