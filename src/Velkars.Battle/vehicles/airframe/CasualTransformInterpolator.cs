using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Vehicles.Network;

namespace Velkars.Vehicles;

/// <summary>A plain object's handler of its object's state stream.</summary>
public interface ISessionSerializationReceiver
{
    void OnSessionSerializeView(StreamBuffer stream, NetworkMessageInfo info);
}

/// <summary>Gives an interpolator the transform it moves.</summary>
public class AttAcessor
{
    public Transform? m_t;

    public AttAcessor(Transform? transform = null) => m_t = transform;
}

/// <summary>
/// A buffered interpolator for a remotely owned transform: the stream's poses (position then rotation) are kept,
/// newest first, with their send times; <see cref="Interpolate"/> shows the pose of 0.4 s ago, blended between the
/// two samples around that moment, holds the newest pose for up to 0.7 s after it, and leaves the transform alone
/// once the samples are older than that.
/// </summary>
public class CasualTransformInterpolator : ISessionSerializationReceiver
{
    public const int Capacity = 20;
    /// <summary>How far behind the network time the shown pose is (the single-precision 0.4).</summary>
    public const double InterpolationBackTime = 0.4f;
    /// <summary>Longest time past the newest sample for which its pose is still held.</summary>
    public const double HoldTime = 0.7;

    public NetworkPosition[] m_positions = new NetworkPosition[Capacity];
    public int m_count;

    /// <summary>The service's current network time in seconds; replaceable for tests.</summary>
    public Func<double> NetworkTime = () => NetworkSession.Current?.Client.Time ?? 0;

    public void OnSessionSerializeView(StreamBuffer stream, NetworkMessageInfo info)
    {
        if (stream.IsWriting)
            return;
        if (stream.ReceiveNext() is not Vector3 position || stream.ReceiveNext() is not Quaternion rotation)
        {
            Log.Warning("Transform stream: a malformed pose was ignored");
            return;
        }
        AddSample(position, rotation, info.Timestamp);
    }

    /// <summary>Puts a new sample in front; the oldest falls out when all slots are full.</summary>
    public void AddSample(Vector3 position, Quaternion rotation, double sentAt)
    {
        for (int i = m_positions.Length - 1; i > 0; i--)
            m_positions[i] = m_positions[i - 1];
        m_positions[0] = new NetworkPosition(sentAt, NetworkTime(), position, rotation);
        m_count = Math.Min(m_count + 1, Capacity);
    }

    /// <summary>Moves the holder's transform to the pose of 0.4 s ago (see the class remarks).</summary>
    public void Interpolate(AttAcessor holder)
    {
        var transform = holder.m_t;
        if (transform == null || m_count == 0)
            return;
        double t = NetworkTime() - InterpolationBackTime;
        var newest = m_positions[0];
        if (newest.Ts > t)
        {
            int stop = m_count - 1;
            for (int i = 0; i < m_count; i++)
            {
                if (m_positions[i].Ts <= t)
                {
                    stop = i;
                    break;
                }
            }
            var older = m_positions[stop];
            var newer = m_positions[Math.Max(stop - 1, 0)];
            double span = newer.Ts - older.Ts;
            float fraction = span > 0.0001 ? (float)((t - older.Ts) / span) : 0f;
            fraction = Math.Clamp(fraction, 0f, 1f);
            transform.Position = Vector3.Lerp(older.Pos, newer.Pos, fraction);
            transform.Rotation = Quaternion.Slerp(older.Rot, newer.Rot, fraction);
        }
        else if (t - newest.Ts < HoldTime)
        {
            transform.Position = newest.Pos;
            transform.Rotation = newest.Rot;
        }
    }
}
