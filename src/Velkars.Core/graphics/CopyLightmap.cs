using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;

namespace Velkars.Graphics;

/// <summary>
/// Copies the lightmap of the first sibling's renderer to its own (an editing command). A scene built in code sets
/// <see cref="RebakeOnStart"/> to run it once its objects have woken (the sibling's lightmap is set when it wakes).
/// </summary>
public class CopyLightmap : Behaviour
{
    public bool RebakeOnStart;

    protected override void Start()
    {
        if (RebakeOnStart)
            Rebake();
    }

    public void Rebake()
    {
        Transform? parent = Transform.Parent;
        if (parent == null || parent.ChildCount == 0)
            return;
        MeshRenderer? source = parent.GetChild(0).GetComponentSafe<MeshRenderer>();
        MeshRenderer? own = this.GetComponentSafe<MeshRenderer>();
        if (source == null || own == null)
            return;
        own.LightmapIndex = source.LightmapIndex;
        own.LightmapScaleOffset = source.LightmapScaleOffset;
    }
}
