using Velkars.Engine.Core;

namespace Velkars.Common;

/// <summary>Switches its object off when started.</summary>
public class DeactivateSceneObjectOnStart : Behaviour
{
    protected override void Start() => GameObject.SetActive(false);
}
