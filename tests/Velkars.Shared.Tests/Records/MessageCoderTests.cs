/*
 * Checks the signing of message bodies and the MD5 and CRC-32 helpers. A signed body is a 16-byte
 * MD5 of key and data followed by the data, and MessageCoder adds, checks and strips that prefix.
 * The digest tests compare with fixed values, so they do not depend on the coder.
 */
using System.Security.Cryptography;
using Velkars.Shared.Records.Backend;

namespace Velkars.Shared.Tests.Records;

public class MessageCoderTests
{
    private static readonly byte[] Key = "0123456789abcdef"u8.ToArray();

    [Fact]
    public void Signature_is_the_md5_of_key_and_data_put_in_front()
    {
        var data = new byte[] { 0x95, 0xC0 };
        var signed = new MessageCoder(Key).AddSignature(data);
        // The key is hashed before the data; swapping the two would give a different signature.
        Assert.Equal(MD5.HashData([.. Key, .. data]), signed[..16]);
        Assert.Equal(data, MessageCoder.GetData(signed));
        Assert.True(new MessageCoder(Key).CheckSignature(signed));
    }

    /// <summary>
    /// Flipping the lowest bit turns the last data byte from 3 into 2 while the signature stays as
    /// it was. Short and null bodies give false and do not throw.
    /// </summary>
    [Fact]
    public void Tampered_short_or_foreign_bodies_fail_the_check()
    {
        var coder = new MessageCoder(Key);
        var signed = coder.AddSignature([1, 2, 3]);
        signed[^1] ^= 1;
        Assert.False(coder.CheckSignature(signed));
        Assert.False(coder.CheckSignature(new byte[5]));
        Assert.False(coder.CheckSignature(null));
        Assert.False(new MessageCoder("another key 1234"u8.ToArray()).CheckSignature(coder.AddSignature([1])));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 0)]
    [InlineData(16, 0)]
    [InlineData(17, 1)]
    [InlineData(20, 4)]
    public void The_data_of_a_body_is_what_follows_the_signature_and_a_short_body_has_none(int length, int dataLength)
    {
        // Byte values equal their positions, so a wrong offset shows: 20 bytes must leave 16, 17,
        // 18 and 19.
        byte[] body = Enumerable.Range(0, length).Select(i => (byte)i).ToArray();
        byte[] data = MessageCoder.GetData(body);
        Assert.Equal(body.Skip(16).ToArray(), data);
        Assert.Equal(dataLength, data.Length);
        Assert.Empty(MessageCoder.GetData(null));
    }

    [Fact]
    public void Md5_gives_the_digest_as_bytes_and_as_lower_case_hex()
    {
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Md5.MD5string("abc"u8.ToArray()));
        Assert.Equal(MD5.HashData("abc"u8.ToArray()), Md5.MD5byteArray("abc"u8.ToArray()));
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", Md5.MD5string([]));
    }

    /// <summary>
    /// Null counts as empty text and gives 0. The usual CRC-32 of the three ASCII bytes "abc" is
    /// 352441C2, so the expected value also proves the wider characters.
    /// </summary>
    [Theory]
    [InlineData("abc", 0xAD957AB0u)]
    [InlineData("", 0u)]
    [InlineData(null, 0u)]
    public void Crc32_of_a_text_runs_over_its_utf16_code_units(string? text, uint expected)
    {
        Assert.Equal(expected, Crc32.Compute(text));
        Assert.Equal(unchecked((int)expected), Velkars.Shared.Records.CommandCode.CodeByName(text));
        Assert.Equal((0xEDB88320u, 0xFFFFFFFFu), (Crc32.DefaultPolynomial, Crc32.DefaultSeed));
    }
}
