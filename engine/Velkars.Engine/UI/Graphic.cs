using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;

namespace Velkars.Engine.UI;

/// <summary>A component that can refuse pointer raycasts at some points of its object and the objects below it.</summary>
public interface IRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera);
}

/// <summary>
/// Something drawn in a canvas: it fills its object's <see cref="RectTransform"/> with geometry in
/// <see cref="Color"/>. Graphics draw in hierarchy order; <see cref="Depth"/> is the graphic's place in the
/// last frame's drawing (higher is on top, −1 when it was not drawn), which pointer raycasts sort by.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public abstract class Graphic : Behaviour
{
    [NonSerialized] private UIMesh? _mesh;

    public Color Color { get; set; } = Color.White;

    /// <summary>
    /// A colour multiplied into the drawing on top of <see cref="Color"/>, white by default; controls tint their
    /// target graphic with it for their states, leaving <see cref="Color"/> to the screen's own code.
    /// </summary>
    public Color TintColor { get; set; } = Color.White;

    /// <summary>Whether pointer raycasts can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The texture the geometry samples; null draws plain colour.</summary>
    public virtual Texture? MainTexture => null;

    /// <summary>The nearest enabled canvas on this object or above it, or null outside any canvas.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (Transform? t = Transform; t != null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c != null && c.Enabled)
                    return c;
            }
            return null;
        }
    }

    /// <summary>The place in the last frame's drawing (0 first), or −1 when it was not drawn.</summary>
    public int Depth { get; internal set; } = -1;

    /// <summary>Canvas units per pixel of a sprite with <paramref name="spritePixelsPerUnit"/>.</summary>
    protected float UnitsPerSpritePixel(float spritePixelsPerUnit)
    {
        float reference = Canvas?.RootCanvas.ReferencePixelsPerUnit ?? 100f;
        return reference / spritePixelsPerUnit;
    }

    /// <summary>Sizes the rectangle to the picture's own size (graphics without one do nothing).</summary>
    public virtual void SetNativeSize() { }

    /// <summary>Fills <paramref name="mesh"/> with this graphic's geometry in local space; the base fills the rectangle.</summary>
    protected internal virtual void PopulateMesh(UIMesh mesh)
    {
        mesh.AddQuad(RectTransform.Rect, Rect.Unit, Color);
    }

    /// <summary>
    /// Whether a pointer at <paramref name="screenPoint"/> hits this graphic: inside its rectangle, inside every
    /// clip above it, with every canvas group above letting raycasts through and no raycast filter refusing.
    /// <see cref="RaycastTarget"/> and draw order are the caller's business.
    /// </summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!IsActiveAndEnabled)
            return false;
        if (!RectTransformUtility.RectangleContainsScreenPoint(RectTransform, screenPoint, eventCamera))
            return false;
        if (!CanvasGroup.AllowsRaycasts(Transform))
            return false;
        if (UIClip.ClipFor(Transform, eventCamera) is { } clip &&
            (screenPoint.X < clip.X || screenPoint.X > clip.XMax || screenPoint.Y < clip.Y || screenPoint.Y > clip.YMax))
            return false;
        for (Transform? t = Transform; t != null; t = t.Parent)
            foreach (var c in t.GameObject.GetComponents<IRaycastFilter>())
                if (c is not Behaviour b || b.IsActiveAndEnabled)
                    if (!c.IsRaycastLocationValid(screenPoint, eventCamera))
                        return false;
        return true;
    }

    /// <summary>Adds this graphic's drawing to the frame's list (text overrides this to add glyphs).</summary>
    internal virtual void Emit(CanvasDrawContext ctx)
    {
        var mesh = _mesh ??= new UIMesh();
        mesh.Clear();
        PopulateMesh(mesh);
        ctx.AddMesh(this, mesh, MainTexture);
    }

    protected override void OnEnable() { }

    protected override void OnDisable() => Depth = -1;
}

/// <summary>The state of one graphic's drawing: where local space lands on the screen, the alpha and the clip.</summary>
internal sealed class CanvasDrawContext
{
    public UIDrawList List = null!;
    public Canvas Canvas = null!;
    /// <summary>The nested canvas (drawn in its parent's place) the graphics now visited lie under, or null.</summary>
    public Canvas? Layer;
    public Camera? Camera;
    public bool PixelPerfect;
    public float Alpha;
    public Color Tint = Color.White;
    public Rect? Clip;
    public Matrix4x4 LocalToWorld;
    public bool Visible;

    /// <summary>A local point on the screen (rounded to whole pixels on pixel-perfect overlays unless <paramref name="exact"/>).</summary>
    public Vector2 ToScreen(Vector2 local, bool exact = false)
    {
        Vector3 w = Vector3.Transform(new Vector3(local, 0), LocalToWorld);
        if (Camera == null)
        {
            if (PixelPerfect && !exact)
                return new Vector2(MathF.Round(w.X), MathF.Round(w.Y));
            return new Vector2(w.X, w.Y);
        }
        Vector3 s = Camera.WorldToScreenPoint(w);
        if (s.Z <= 0)
            Visible = false;
        return new Vector2(s.X, s.Y);
    }

    public Color32 Fade(Color32 c) => new(Scale(c.R, Tint.R), Scale(c.G, Tint.G), Scale(c.B, Tint.B), Scale(c.A, Alpha * Tint.A));

    private static byte Scale(byte v, float k) => k >= 1f ? v : (byte)MathF.Round(v * Math.Max(0f, k));

    public void AddMesh(Graphic g, UIMesh mesh, Texture? texture, UIDrawKind kind = UIDrawKind.Triangles, float blurRadius = 0, int blurIterations = 0)
    {
        if (mesh.Indices.Count == 0)
            return;
        Visible = true;
        int baseVertex = List.Vertices.Count;
        foreach (var v in mesh.Vertices)
            List.Vertices.Add(new UIVertex(ToScreen(v.Position), v.Uv, Fade(v.Color)));
        if (!Visible)
        {
            List.Vertices.RemoveRange(baseVertex, List.Vertices.Count - baseVertex);
            return;
        }
        int first = List.Indices.Count;
        foreach (int i in mesh.Indices)
            List.Indices.Add(baseVertex + i);
        List.Commands.Add(new UIDrawCommand(g, Canvas, kind, texture, first, mesh.Indices.Count, Clip, blurRadius, blurIterations, Layer));
    }
}
