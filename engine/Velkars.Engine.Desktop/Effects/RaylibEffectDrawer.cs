using Raylib_cs;
using Velkars.Engine.Effects;
using Velkars.Engine.Rendering;

namespace Velkars.Engine.Desktop.Effects;

/// <summary>
/// Draws a view's <see cref="EffectDrawList"/> from one dynamic vertex buffer (<see cref="EffectVertexBuffer"/>,
/// Raylib's default unlit program: texture × vertex colour), inside the device's view set-up (matrices and
/// viewport already bound). The background (sky, near the far plane) goes after the opaque meshes, depth-tested
/// without writing depth, so it fills only the pixels they left; effects go after all meshes, depth-tested,
/// writing depth only when their shader does, with culling off (quads face the camera either way round). Raylib's
/// own batch is flushed before the GL state changes, so nothing queued there is drawn in the effects' state. A view
/// with a grade draws them graded.
/// </summary>
internal static class RaylibEffectDrawer
{
    public static void DrawBackground(RaylibGraphicsDevice device, RenderView view)
    {
        var list = view.Effects;
        if (list.Background.Count == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var batch in list.Background)
            Draw(device, list, batch, view.Grade);
        Rlgl.EnableDepthMask();
    }

    public static void DrawEffects(RaylibGraphicsDevice device, RenderView view)
    {
        var list = view.Effects;
        if (list.Batches.Count == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        foreach (var batch in list.Batches)
        {
            if (batch.Material.Shader.Resolve().ZWrite)
                Rlgl.EnableDepthMask();
            else
                Rlgl.DisableDepthMask();
            Draw(device, list, batch, view.Grade);
        }
        Rlgl.EnableDepthMask();
    }

    private static void Draw(RaylibGraphicsDevice device, EffectDrawList list, EffectBatch batch, ColorGrade? grade)
    {
        var shader = batch.Material.Shader.Resolve();
        RaylibGraphicsDevice.ApplyBlend(shader.Blend);
        var texture = batch.Material.MainTexture;
        var native = texture != null ? device.NativeTextureOf(texture) : RaylibGraphicsDevice.DefaultTexture();
        device.EffectVertices.Draw(native, list.Positions.Slice(batch.Start, batch.Count), list.Uvs.Slice(batch.Start, batch.Count),
            list.Colors.Slice(batch.Start, batch.Count), grade);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        // Back to the state the mesh pass and Raylib's 2-D drawing expect.
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
    }
}
