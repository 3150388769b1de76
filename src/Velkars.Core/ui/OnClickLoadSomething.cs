using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Engine.Scenes;

namespace Velkars.UI;

/// <summary>A click opens a web address or loads a scene.</summary>
public class OnClickLoadSomething : Behaviour
{
    public ResourceTypeOption ResourceTypeToLoad;
    public string ResourceToLoad = "";

    public void OnClick()
    {
        if (ResourceTypeToLoad == ResourceTypeOption.Web)
            Application.OpenURL(ResourceToLoad);
        else
            SceneManager.LoadScene(ResourceToLoad);
    }
}
