/*
 * Measures each direction of the protocol separately: the encode benchmarks serialise prebuilt
 * messages, and the decode benchmarks parse packets that setup encoded from those same messages,
 * so both directions cover the same content.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velkars.Engine.Networking;

namespace Velkars.Benchmarks;

/// <summary>Encoding and decoding of the room protocol's busiest packets: a vehicle stream update and a damage call.</summary>
[MemoryDiagnoser]
public class RoomProtocolBenchmarks
{
    private readonly StreamRequest _stream = new()
    {
        ViewId = 2001,
        Values = [1003, true, 87.5f, new Vector3(120, 45, -300), new Quaternion(0.1f, 0.2f, 0.3f, 0.9f), true],
    };

    private readonly RpcRequest _damage = new()
    {
        ViewId = 2001, Method = "ApplyDamageFromDamagerToVictim", Target = RpcTarget.All,
        Args = [12.5f, 3001, 2001, "gun_20mm", new Vector3(0.5f, 0.1f, 2f)],
    };

    /// <summary>
    /// Empty only until setup runs; the decode benchmarks need the encoded bytes.
    /// </summary>
    private byte[] _streamPacket = [];
    private byte[] _damagePacket = [];

    [GlobalSetup]
    public void Setup()
    {
        // Encoding once here keeps its time and allocations out of the decode results.
        _streamPacket = Protocol.Encode(_stream);
        _damagePacket = Protocol.Encode(_damage);
    }

    [Benchmark]
    public byte[] EncodeStream() => Protocol.Encode(_stream);

    /// <summary>
    /// Offset 0 and the full length hand over the whole array as one packet.
    /// </summary>
    [Benchmark]
    public NetMessage DecodeStream() => Protocol.Decode(_streamPacket, 0, _streamPacket.Length);

    [Benchmark]
    public byte[] EncodeDamageCall() => Protocol.Encode(_damage);

    [Benchmark]
    public NetMessage DecodeDamageCall() => Protocol.Decode(_damagePacket, 0, _damagePacket.Length);
}
