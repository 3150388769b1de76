using Velkars.Engine.Core;
using Velkars.Engine.Rendering;

namespace Velkars.Graphics;

/// <summary>An ordered list of cameras of which the last is the top one.</summary>
public class CameraStack : Behaviour
{
    public List<Camera> Cameras = new();

    /// <summary>The last camera of the list, or null when it is empty.</summary>
    public Camera? TopCamera() => Cameras.Count > 0 ? Cameras[^1] : null;
}
