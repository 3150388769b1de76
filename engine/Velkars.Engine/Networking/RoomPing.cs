using System.Diagnostics;
using System.Net;
using System.Security.Cryptography;
using LiteNetLib;

namespace Velkars.Engine.Networking;

/// <summary>
/// The room service's own round trip: one small datagram sent to the room server's port outside any connection,
/// which the server sends straight back (the same size, so it can never be used to multiply traffic). It measures
/// the path a room connection takes, without making one.
/// </summary>
public static class RoomPing
{
    private const int TokenBytes = 8;
    public const int MessageBytes = 5 + TokenBytes;
    private static ReadOnlySpan<byte> Magic => "VKRP"u8;
    private const byte AskKind = (byte)'?';
    private const byte AnswerKind = (byte)'!';

    /// <summary>The server's answer to a ping request: the request with its kind turned; none for anything else.</summary>
    public static byte[]? AnswerTo(ReadOnlySpan<byte> message)
    {
        if (message.Length != MessageBytes || !message[..4].SequenceEqual(Magic) || message[4] != AskKind)
            return null;
        byte[] answer = message.ToArray();
        answer[4] = AnswerKind;
        return answer;
    }

    /// <summary>A ping request with a fresh random token.</summary>
    public static byte[] Request()
    {
        byte[] request = new byte[MessageBytes];
        Magic.CopyTo(request);
        request[4] = AskKind;
        RandomNumberGenerator.Fill(request.AsSpan(5));
        return request;
    }

    /// <summary>Whether <paramref name="message"/> answers <paramref name="request"/> (same token).</summary>
    public static bool Answers(ReadOnlySpan<byte> message, ReadOnlySpan<byte> request) =>
        message.Length == MessageBytes && message[..4].SequenceEqual(Magic) && message[4] == AnswerKind &&
        message[5..].SequenceEqual(request[5..]);

    /// <summary>
    /// One round trip to the room server at <paramref name="endPoint"/> in milliseconds, or -1 when no answer came
    /// within <paramref name="timeoutMs"/> (or on cancellation). Blocks the calling thread: run it on a worker.
    /// </summary>
    public static int Measure(IPEndPoint endPoint, int timeoutMs, CancellationToken cancel)
    {
        byte[] request = Request();
        var listener = new EventBasedNetListener();
        bool answered = false;
        listener.NetworkReceiveUnconnectedEvent += (from, reader, _) =>
        {
            if (from.Equals(endPoint) && Answers(reader.GetRemainingBytesSpan(), request))
                answered = true;
            reader.Recycle();
        };
        var net = new NetManager(listener) { UnconnectedMessagesEnabled = true, IPv6Enabled = false, UnsyncedEvents = false };
        if (!net.Start())
            return -1;
        try
        {
            var watch = Stopwatch.StartNew();
            if (!net.SendUnconnectedMessage(request, endPoint))
                return -1;
            while (true)
            {
                net.PollEvents();
                if (answered)
                    return (int)watch.ElapsedMilliseconds;
                if (watch.ElapsedMilliseconds >= timeoutMs || cancel.WaitHandle.WaitOne(1))
                    return -1;
            }
        }
        finally
        {
            net.Stop();
        }
    }
}
