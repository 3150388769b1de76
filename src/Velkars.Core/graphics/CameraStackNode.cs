using Velkars.Engine.Audio;
using Velkars.Engine.Rendering;

namespace Velkars.Graphics;

/// <summary>
/// Puts its own camera on the scene's <see cref="CameraStack"/> when it starts (or, when it should not start on,
/// switches its camera and listener off) and takes it off when destroyed.
/// </summary>
public class CameraStackNode : Common.InitableSceneObject
{
    [Shared.App.Dependency] private CameraStack? _stack = null;
    public bool _activateOnStart = true;

    public CameraStack? Stack
    {
        get => _stack;
        set => _stack = value;
    }

    protected override void SafeStart()
    {
        Camera? camera = GetComponent<Camera>();
        if (_activateOnStart)
        {
            _stack?.Push(camera);
            return;
        }
        AudioListener? listener = GetComponent<AudioListener>();
        if (listener != null)
            listener.Enabled = false;
        if (camera != null)
            camera.Enabled = false;
    }

    protected override void OnDestroy()
    {
        if (_stack != null && _stack.IsAlive)
            _stack.RemoveCamera(GetComponent<Camera>());
    }
}
