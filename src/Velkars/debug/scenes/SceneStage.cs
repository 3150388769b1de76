using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;

namespace Velkars.Debug.Scenes;

/// <summary>The stage every test and gallery scene sets up first: fresh render settings, a sun, a main camera.</summary>
public static class SceneStage
{
    /// <summary>
    /// Resets the render settings, sets the ambient light and adds the "Sun", a directional light turned by
    /// <paramref name="euler"/> (degrees), in <paramref name="color"/> when given.
    /// </summary>
    public static Light Sun(Color ambient, Vector3 euler, float intensity, Color? color = null)
    {
        RenderSettings.Reset();
        RenderSettings.AmbientLight = ambient;
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Quat.Euler(euler);
        var light = sun.AddComponent<Light>();
        if (color is { } c)
            light.Color = c;
        light.Intensity = intensity;
        return light;
    }

    /// <summary>The "Main Camera" object, tagged as the main camera, at <paramref name="position"/> turned by <paramref name="euler"/>.</summary>
    public static Camera MainCamera(Vector3 position, Vector3 euler)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = position;
        cameraObject.Transform.EulerAngles = euler;
        return cameraObject.AddComponent<Camera>();
    }
}
