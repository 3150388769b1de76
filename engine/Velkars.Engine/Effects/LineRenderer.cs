using System.Numerics;
using Velkars.Engine.Animation;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;

namespace Velkars.Engine.Effects;

/// <summary>
/// The width and colour settings shared by lines and trails: from <see cref="StartWidth"/>/<see cref="StartColor"/>
/// at the first point to <see cref="EndWidth"/>/<see cref="EndColor"/> at the last, or by
/// <see cref="WidthCurve"/> × <see cref="WidthMultiplier"/> and <see cref="ColorGradient"/> when set.
/// </summary>
public abstract class StripRenderer : EffectRenderer
{
    [NonSerialized] private Vector3[] _points = new Vector3[16];
    [NonSerialized] private float[] _widths = new float[16];
    [NonSerialized] private Color32[] _colors = new Color32[16];
    [NonSerialized] private float[] _places = new float[16];

    public float StartWidth { get; set; } = 1;
    public float EndWidth { get; set; } = 1;
    public float WidthMultiplier { get; set; } = 1;
    public AnimationCurve? WidthCurve { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    public Gradient? ColorGradient { get; set; }

    protected override Material DefaultMaterial => EffectMaterials.Line;

    /// <summary>Width at a place along the strip (0 = first point, 1 = last).</summary>
    public float WidthAt(float t) =>
        WidthCurve != null ? WidthCurve.Evaluate(t) * WidthMultiplier : Mathf.LerpUnclamped(StartWidth, EndWidth, t) * WidthMultiplier;

    public Color ColorAt(float t) => ColorGradient?.Evaluate(t) ?? Color.LerpUnclamped(StartColor, EndColor, t);

    /// <summary>
    /// Scratch space for <paramref name="n"/> points to draw (world space) and their places along the strip
    /// (0 … 1), reused between frames.
    /// </summary>
    protected (Vector3[] Points, float[] Places) Buffers(int n)
    {
        if (_points.Length < n)
        {
            int size = Math.Max(n, _points.Length * 2);
            _points = new Vector3[size];
            _widths = new float[size];
            _colors = new Color32[size];
            _places = new float[size];
        }
        return (_points, _places);
    }

    /// <summary>Draws the first <paramref name="n"/> points of <see cref="Buffers"/>.</summary>
    protected void DrawPoints(int n, in EffectView view, EffectDrawList list, bool loop = false)
    {
        if (n < 2)
            return;
        var material = DrawnMaterial;
        Color tint = material.Color * material.GetColor(Material.TintColorProperty);
        for (int i = 0; i < n; i++)
        {
            float t = _places[i];
            _widths[i] = WidthAt(t);
            _colors[i] = ColorAt(t) * tint;
        }
        list.Begin(material, Vector3.Dot(_points[n / 2] - view.Position, view.Forward));
        list.AddStrip(_points.AsSpan(0, n), _widths.AsSpan(0, n), _colors.AsSpan(0, n), view, loop);
    }
}

/// <summary>A ribbon through a list of points (beams, tracers, laser lines) that turns its face to the camera.</summary>
public sealed class LineRenderer : StripRenderer
{
    private Vector3[] _positions = { Vector3.Zero, Vector3.UnitZ };

    /// <summary>Points are world positions; otherwise they are in the object's local space.</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    public int PositionCount
    {
        get => _positions.Length;
        set => Array.Resize(ref _positions, Math.Max(0, value));
    }

    public Vector3 GetPosition(int index) => _positions[index];

    public void SetPosition(int index, Vector3 position) => _positions[index] = position;

    public void SetPositions(Vector3[] positions) => _positions = (Vector3[])positions.Clone();

    public int GetPositions(Vector3[] buffer)
    {
        int n = Math.Min(buffer.Length, _positions.Length);
        Array.Copy(_positions, buffer, n);
        return n;
    }

    protected internal override void Build(in EffectView view, EffectDrawList list)
    {
        int n = _positions.Length;
        if (n < 2)
            return;
        var (points, places) = Buffers(n);
        var toWorld = Transform.LocalToWorldMatrix;
        for (int i = 0; i < n; i++)
        {
            points[i] = UseWorldSpace ? _positions[i] : Vector3.Transform(_positions[i], toWorld);
            places[i] = i / (float)(n - 1);
        }
        DrawPoints(n, view, list, Loop);
    }
}
