/*
 * Checks how the screen manager sets up its canvases with and without camera templates. The case
 * without templates uses the Gui that UIWorld registers, while the others build their own through
 * MakeManager. CameraTemplate supplies a valid template, and a plain object serves as the faulty
 * one.
 */
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Engine.Scenes;
using Velkars.Engine.UI;
using Velkars.UI;

namespace Velkars.Tests.UI;

/// <summary>The screen manager's optional cameras for its main and pop-up canvases.</summary>
public class UiCameraTests : UIWorld
{
    private static GameObject CameraTemplate(string name)
    {
        var template = new GameObject(name);
        template.AddComponent<Camera>();
        return template;
    }

    /// <summary>
    /// The object stays inactive until the templates are assigned, because the manager needs them
    /// when it wakes up. A null template means no camera for that canvas.
    /// </summary>
    private static Gui MakeManager(GameObject? camera, GameObject? particlesCamera)
    {
        var go = new GameObject("Screens with cameras");
        go.SetActive(false);
        var gui = go.AddComponent<Gui>();
        gui._forceCreateCanvas = true;
        gui._cameraTemplate = camera;
        gui._particlesCameraTemplate = particlesCamera;
        go.SetActive(true);
        return gui;
    }

    [Fact]
    public void Without_templates_both_canvases_stay_overlays()
    {
        Assert.Null(Gui.UiCamera);
        Assert.Equal(RenderMode.ScreenSpaceOverlay, Gui.Canvas.RenderMode);
        Assert.Equal(RenderMode.ScreenSpaceOverlay, Gui.PopUpCanvas.RenderMode);
        Assert.Null(Gui.PopUpCanvas.WorldCamera);
    }

    [Fact]
    public void The_templates_give_each_canvas_its_own_camera_and_the_cameras_outlive_a_scene_load()
    {
        // An empty scene is enough here: only the change of scene matters, not what it contains.
        SceneManager.Register("UiCameraNextScene", _ => { });
        Gui gui = MakeManager(CameraTemplate("UiCam"), CameraTemplate("ParticlesCam"));

        Camera ui = Assert.IsType<Camera>(gui.UiCamera);
        Assert.Equal((RenderMode.ScreenSpaceCamera, ui), (gui.Canvas.RenderMode, gui.Canvas.WorldCamera));
        Canvas popUp = gui.PopUpCanvas;
        Assert.Equal(RenderMode.ScreenSpaceCamera, popUp.RenderMode);
        Assert.NotNull(popUp.WorldCamera);
        // The two canvases must not share a camera, even though both templates are built the same
        // way.
        Assert.NotSame(ui, popUp.WorldCamera);
        Assert.Equal(Gui.ParticlesSortingLayer, popUp.SortingLayerName);

        // The cameras are checked two steps after the request, so the load has time to run and
        // clear the old scene.
        SceneManager.LoadScene("UiCameraNextScene");
        Host.Step();
        Host.Step();
        Assert.True(ui.IsAlive);
        Assert.True(popUp.WorldCamera!.IsAlive);
    }

    [Fact]
    public void A_camera_template_without_a_camera_is_reported_and_the_canvas_stays_an_overlay()
    {
        Gui gui = MakeManager(new GameObject("NotACamera"), null);
        Assert.Null(gui.UiCamera);
        Assert.Equal(RenderMode.ScreenSpaceOverlay, gui.Canvas.RenderMode);
        // The error names the template object, so a wrong assignment can be traced.
        Assert.Contains(Errors, e => e.Contains("NotACamera"));
    }
}
