/*
 * Converts between spaced hex and bytes, and encodes or decodes records directly with
 * MessagePackSetup.Options.
 */
using MessagePack;
using Velkars.Shared.Records;

namespace Velkars.Shared.Tests.Records;

/// <summary>Hex helpers and plain encodes through the program's chain (no process-wide mode involved).</summary>
internal static class Bytes
{
    public static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", ""));

    /// <summary>
    /// Writes uppercase pairs separated by single spaces; expected strings must use the same form
    /// to compare equal.
    /// </summary>
    public static string ToHex(byte[] bytes) => string.Join(" ", bytes.Select(b => b.ToString("X2")));

    public static string Repeat(string hex, int times) => string.Join(" ", Enumerable.Repeat(hex, times));

    /// <summary>
    /// Takes the type at run time, for values held as object whose static type would select another
    /// formatter.
    /// </summary>
    public static byte[] Encode(Type type, object? value) => MessagePackSerializer.Serialize(type, value, MessagePackSetup.Options);

    public static byte[] Encode<T>(T value) => MessagePackSerializer.Serialize(value, MessagePackSetup.Options);

    public static T Decode<T>(string hex) => MessagePackSerializer.Deserialize<T>(Hex(hex), MessagePackSetup.Options);

    public static object? Decode(Type type, byte[] bytes) => MessagePackSerializer.Deserialize(type, bytes, MessagePackSetup.Options);
}
