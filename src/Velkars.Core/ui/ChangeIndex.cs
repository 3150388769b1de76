using Velkars.Engine.Core;
using Velkars.Engine.Rendering;

namespace Velkars.UI;

/// <summary>At creation its object's mesh renderer uses lightmap slot <see cref="i"/>.</summary>
public class ChangeIndex : Behaviour
{
    public int i;

    protected override void Awake()
    {
        MeshRenderer? renderer = GetComponent<MeshRenderer>();
        if (renderer != null)
            renderer.LightmapIndex = i;
    }
}
