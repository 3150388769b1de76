using Velkars.Engine.Animation;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;

namespace Velkars.Common;

/// <summary>Switches its object off when started.</summary>
public class DeactivateSceneObjectOnStart : Behaviour
{
    protected override void Start() => GameObject.SetActive(false);
}
