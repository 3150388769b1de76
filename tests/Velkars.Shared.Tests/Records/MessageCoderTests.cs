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
        Assert.Equal(MD5.HashData([.. Key, .. data]), signed[..16]);
        Assert.Equal(data, MessageCoder.Payload(signed));
        Assert.True(new MessageCoder(Key).CheckSignature(signed));
    }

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
        Assert.Throws<FormatException>(() => MessageCoder.Payload(new byte[3]));
    }
}
