using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Engine.Scenes;

namespace Velkars.Debug.DebugMenu;

/// <summary>
/// "DebugMenuTest": a plain backdrop with the debug menu open and the sample's four tabs in it (a text field, a
/// failing tab, a picture, a hundred labels).
/// </summary>
public static class DebugMenuTestScene
{
    public const string Name = "DebugMenuTest";

    public static void Register() => SceneManager.Register(Name, _ => Build());

    public static void Build()
    {
        var cameraObject = new GameObject("DebugMenuTest Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.16f, 0.22f, 0.3f);
        var sample = new GameObject(nameof(DebugMenuTest)).AddComponent<DebugMenuTest>();
        sample._texture = Checker();
        sample._text1 = "edit me";
        DebugMenuController.Instance.Enable(open: true);
    }

    /// <summary>A 16 × 16 checker of orange and blue, drawn sharp.</summary>
    private static Texture2D Checker()
    {
        var t = new Texture2D(16, 16) { Name = "DebugMenuTest checker", FilterMode = FilterMode.Point };
        var a = new Color(1f, 0.55f, 0.1f);
        var b = new Color(0.15f, 0.35f, 0.85f);
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
                t.SetPixel(x, y, ((x / 4) + (y / 4)) % 2 == 0 ? a : b);
        t.Apply();
        return t;
    }
}
