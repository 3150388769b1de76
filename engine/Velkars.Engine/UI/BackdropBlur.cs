namespace Velkars.Engine.UI;

/// <summary>
/// A graphic that blurs whatever was drawn before it under its rectangle (the 3-D view and the canvases below),
/// so a panel or a dimming background can sit over a soft picture of the game. <see cref="BlurSize"/> is the blur's
/// spread in canvas units, <see cref="BlurIterations"/> how many blur passes run (each one wider). Nothing is drawn
/// while either is zero. The graphic's colour alpha (and its canvas groups) weight the blurred picture against the
/// sharp one. Headless hosts only record the command.
/// </summary>
public class BackdropBlur : Graphic
{
    [NonSerialized] private UIMesh? _blurMesh;

    public float BlurSize { get; set; }

    public int BlurIterations { get; set; } = 1;

    /// <summary>The spread of one pass in screen pixels for a given canvas scale.</summary>
    public float RadiusInPixels(float scaleFactor) => Math.Max(0, BlurSize) * scaleFactor;

    internal override void Emit(CanvasDrawContext ctx)
    {
        if (BlurSize <= 0 || BlurIterations <= 0)
            return;
        var mesh = _blurMesh ??= new UIMesh();
        mesh.Clear();
        PopulateMesh(mesh);
        float scale = ctx.Camera == null ? ctx.Canvas.RootCanvas.ScaleFactor : 1f;
        ctx.AddMesh(this, mesh, null, UIDrawKind.Blur, RadiusInPixels(scale), BlurIterations);
    }
}
