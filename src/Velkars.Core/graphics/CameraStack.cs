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
