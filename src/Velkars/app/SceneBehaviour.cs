using Velkars.Engine.Core;

namespace Velkars.App;

/// <summary>A battle scene's settings object; the vehicles read the height correction that turns world heights into altitudes.</summary>
public class SceneBehaviour : Behaviour
{
    public float SceneHeightError;

    public float GetSceneHeightError() => SceneHeightError;
}
