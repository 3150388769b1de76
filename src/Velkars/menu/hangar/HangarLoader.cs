using System.Collections;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Engine.Scenes;

namespace Velkars.Menu;

/// <summary>
/// Loads the hangar scene beside the menu when the menu scene starts, makes it the active scene one frame later
/// and then hides the menu's own backdrop, so the hub's panels stand in the hangar. The menu's own camera then draws
/// no objects: the hangar camera paints the whole window over them, so they would only cost their pixels.
/// </summary>
public class HangarLoader : Behaviour
{
    /// <summary>The scene's name as the editor sets it; the loader always loads the hangar.</summary>
    public string HangarSceneName = Utilities.HangarLevelName;
    /// <summary>The menu's plain backdrop, hidden once the hangar shows.</summary>
    public GameObject? MenuBackdrop;
    /// <summary>The menu scene's camera: it keeps its background (and stays the main camera) but draws no objects once the hangar shows.</summary>
    public Camera? MenuCamera;

    protected override void Start() => StartRoutine(Load());

    private IEnumerator Load()
    {
        if (SceneManager.GetSceneByName(Utilities.HangarLevelName) == null)
            SceneManager.LoadScene(Utilities.HangarLevelName, LoadSceneMode.Additive);
        yield return null;
        yield return null;
        if (SceneManager.GetSceneByName(Utilities.HangarLevelName) is not { } hangar)
        {
            Log.Error("The hangar scene did not load");
            yield break;
        }
        SceneManager.SetActiveScene(hangar);
        if (MenuBackdrop != null)
            MenuBackdrop.SetActive(false);
        if (MenuCamera != null)
            MenuCamera.CullingMask = 0;
    }
}
