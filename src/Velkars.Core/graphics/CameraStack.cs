using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;

namespace Velkars.Graphics;

/// <summary>
/// An ordered list of cameras of which only the last (the top) is on, with its audio listener. Pushing a camera
/// switches the top off and the new one on; popping goes back to the camera below; the bottom camera stays.
/// </summary>
public class CameraStack : Behaviour
{
    public const string NullPushError = "Can't push null to camera stack";

    /// <summary>Raised with the top camera and whether it is being switched on.</summary>
    public event Action<Camera, bool> OnCameraChanged = (_, _) => { };

    public List<Camera> Cameras = new();

    /// <summary>The last camera of the list, or null when it is empty.</summary>
    public Camera? TopCamera() => Cameras.Count > 0 ? Cameras[^1] : null;

    public void SetActiveCameraState(bool state)
    {
        Camera? top = TopCamera();
        if (top == null)
            return;
        Handlers.Raise(OnCameraChanged, top, state);
        top.Enabled = state;
        AudioListener? listener = top.GameObject.GetComponent<AudioListener>();
        if (listener != null)
            listener.Enabled = state;
    }

    public void Push(Camera? camera)
    {
        if (camera == null)
        {
            Log.Error(NullPushError);
            return;
        }
        Cameras.Remove(camera);
        SetActiveCameraState(false);
        Cameras.Add(camera);
        SetActiveCameraState(true);
    }

    public void Pop()
    {
        if (Cameras.Count <= 1)
            return;
        SetActiveCameraState(false);
        Cameras.RemoveAt(Cameras.Count - 1);
        SetActiveCameraState(true);
    }

    /// <summary>Takes a camera off: the top one by <see cref="Pop"/> (the only one stays), any other quietly.</summary>
    public void RemoveCamera(Camera? camera)
    {
        if (camera == null)
            return;
        if (ReferenceEquals(camera, TopCamera()))
            Pop();
        else
            Cameras.Remove(camera);
    }
}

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

/// <summary>Remembers a camera's field of view and local rotation when it starts, and puts them back on request.</summary>
public class CameraSettings : Behaviour
{
    public bool _isStaticCamera;
    [NonSerialized] private Camera? _cam;
    [NonSerialized] private float _fov;
    [NonSerialized] private System.Numerics.Quaternion _rotation = System.Numerics.Quaternion.Identity;

    public bool IsStaticCamera => _isStaticCamera;

    protected override void Start()
    {
        _cam = GetComponent<Camera>();
        if (_cam == null)
            return;
        _fov = _cam.FieldOfView;
        _rotation = _cam.Transform.LocalRotation;
    }

    public void RestoreSettings()
    {
        if (_cam == null)
            return;
        _cam.FieldOfView = _fov;
        _cam.Transform.LocalRotation = _rotation;
    }
}
