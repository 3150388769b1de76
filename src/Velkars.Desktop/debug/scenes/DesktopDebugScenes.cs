using Velkars.Debug.Scenes;

namespace Velkars.Desktop;

/// <summary>Every visual test and gallery scene this build knows: the engine's own here, then the client's.</summary>
public static class DesktopDebugScenes
{
    public static void Register()
    {
        EngineTestScene.Register();
        UITestScene.Register();
        UIControlsTestScene.Register();
        IMGUITestScene.Register();
        EffectsTestScene.Register();
        DebugScenes.Register();
    }
}
