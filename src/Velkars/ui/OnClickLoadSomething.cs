/*
 * Treats one string as either a web address or a scene name, depending on the option set when the
 * click arrives.
 */
using System.Globalization;
using System.Numerics;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Engine.Scenes;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Events;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.UI;

/// <summary>A click opens a web address or loads a scene.</summary>
public class OnClickLoadSomething : Behaviour
{
    public ResourceTypeOption ResourceTypeToLoad;
    public string ResourceToLoad = "";

    public void OnClick()
    {
        // Any option other than Web falls to the scene branch, so a new option needs its own case
        // here.
        if (ResourceTypeToLoad == ResourceTypeOption.Web)
            Application.OpenURL(ResourceToLoad);
        else
            SceneManager.LoadScene(ResourceToLoad);
    }
}
