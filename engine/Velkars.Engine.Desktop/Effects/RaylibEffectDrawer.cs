using Raylib_cs;
using Velkars.Engine.Effects;
using Velkars.Engine.Rendering;
using BlendMode = Velkars.Engine.Rendering.BlendMode;
using Color32 = Velkars.Engine.Maths.Color32;

namespace Velkars.Engine.Desktop.Effects;

/// <summary>
/// Draws a view's <see cref="EffectDrawList"/> through Raylib's immediate-mode batch (its default unlit program:
/// texture × vertex colour), inside the device's view set-up (matrices and viewport already bound). The
/// background (sky, near the far plane) goes after the opaque meshes, depth-tested without writing depth, so it
/// fills only the pixels they left; effects go after all meshes, depth-tested, writing depth only when their
/// shader does, with culling off (quads face the camera either way round). GL state is taken at each flush, so
/// every batch is flushed before the next changes it.
/// </summary>
internal static class RaylibEffectDrawer
{
    // Vertices per Begin/End run, well inside the batch's buffer.
    private const int Chunk = 3 * 1024;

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
            Draw(device, list, batch);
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
            Draw(device, list, batch);
        }
        Rlgl.EnableDepthMask();
    }

    private static void Draw(RaylibGraphicsDevice device, EffectDrawList list, EffectBatch batch)
    {
        var shader = batch.Material.Shader.Resolve();
        switch (shader.Blend)
        {
            case BlendMode.Opaque:
                Rlgl.DisableColorBlend();
                break;
            case BlendMode.Additive:
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendMode(Raylib_cs.BlendMode.Additive);
                break;
            default:
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
                break;
        }
        var texture = batch.Material.MainTexture;
        uint textureId = texture != null ? device.NativeTextureOf(texture).Id : Rlgl.GetTextureIdDefault();
        var positions = list.Positions;
        var uvs = list.Uvs;
        var colors = list.Colors;
        int end = batch.Start + batch.Count;
        for (int start = batch.Start; start < end; start += Chunk)
        {
            int n = Math.Min(Chunk, end - start);
            Rlgl.CheckRenderBatchLimit(n);
            // Begin resets the draw's texture when the mode changes: set it afterwards.
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.SetTexture(textureId);
            for (int i = start; i < start + n; i++)
            {
                Color32 c = colors[i];
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.TexCoord2f(uvs[i].X, uvs[i].Y);
                var p = positions[i];
                Rlgl.Vertex3f(p.X, p.Y, p.Z);
            }
            Rlgl.End();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        // Back to the state the mesh pass and Raylib's 2-D drawing expect.
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
    }
}
