using Velkars.Engine.Core;

namespace Velkars.Common;

/// <summary>Keeps its object across scene loads.</summary>
public class DontDestroyOnLoadComponent : Behaviour
{
    protected override void Awake() => DontDestroyOnLoad(GameObject);
}
