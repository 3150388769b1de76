using Velkars.Engine.Core;
using Velkars.Engine.Rendering;

namespace Velkars.Common;

/// <summary>
/// Sets the draw order of the renderer's shared materials when started: the first to <see cref="queue"/>, then
/// material i to <see cref="queues"/>[i]. Shared materials are assets, so every user of them changes.
/// </summary>
public class SetRenderQueue : Behaviour
{
    public int queue = 1;
    public int[]? queues;

    protected override void Start()
    {
        Renderer? renderer = GetComponent<Renderer>();
        if (renderer == null || renderer.SharedMaterial == null || queues == null)
            return;
        renderer.SharedMaterial.RenderQueue = queue;
        Material?[] shared = renderer.SharedMaterials;
        for (int i = 0; i < queues.Length && i < shared.Length; i++)
        {
            if (shared[i] != null)
                shared[i]!.RenderQueue = queues[i];
        }
    }
}
