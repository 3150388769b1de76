using Raylib_cs;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;

namespace Velkars.Engine.Desktop.Audio;

/// <summary>
/// The sound device through Raylib: one float stereo stream that the engine's mixer fills on the frame loop's
/// thread (two buffers of <see cref="BufferFrames"/> frames, about 46 ms each). Opening fails quietly when the
/// machine has no sound device: the game then runs silent.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioOutput, IDisposable
{
    public const int BufferFrames = 2048;
    private static bool _open;
    private readonly AudioStream _stream;
    private readonly float[] _buffer = new float[BufferFrames * 2];
    private bool _disposed;

    private RaylibAudioDevice(AudioStream stream) => _stream = stream;

    public string Name => "sound device";

    public bool IsSilent => false;

    /// <summary>Sample frames handed to the device so far.</summary>
    public long FramesWritten { get; private set; }

    /// <summary>Opens the default sound device, or returns null (logged) when there is none.</summary>
    public static RaylibAudioDevice? TryOpen()
    {
        if (_open)
        {
            Log.Warning("The sound device is already open in this process");
            return null;
        }
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("No sound device: the game runs silent");
            return null;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        var stream = Raylib.LoadAudioStream(AudioMixer.OutputRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            Log.Warning("The sound device refused a stream: the game runs silent");
            return null;
        }
        Raylib.PlayAudioStream(stream);
        _open = true;
        Log.Info($"Sound device open ({AudioMixer.OutputRate} Hz stereo)");
        return new RaylibAudioDevice(stream);
    }

    public void Pump(AudioMixer mixer, float unscaledDeltaTime)
    {
        if (_disposed)
            return;
        // Each processed buffer is refilled; never more than both in one frame.
        for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            mixer.Mix(_buffer);
            fixed (float* p = _buffer)
                Raylib.UpdateAudioStream(_stream, p, BufferFrames);
            FramesWritten += BufferFrames;
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
        _open = false;
        Log.Info($"Sound device closed after {FramesWritten} sample frames");
    }
}
