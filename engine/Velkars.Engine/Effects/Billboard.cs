using System.Numerics;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;

namespace Velkars.Engine.Effects;

public enum BillboardAlignment
{
    /// <summary>Faces the camera fully.</summary>
    View = 0,
    /// <summary>Stays upright, turning only about the world's vertical axis.</summary>
    Vertical = 1,
    /// <summary>Lies flat on the ground plane.</summary>
    Horizontal = 2,
}

/// <summary>
/// A textured quad at the object's position that turns towards the camera (muzzle flashes, glows, flares,
/// distant markers). Its size is scaled by the object's scale along X.
/// </summary>
public sealed class Billboard : EffectRenderer
{
    public Vector2 Size { get; set; } = Vector2.One;
    public Color Color { get; set; } = Color.White;
    /// <summary>Degrees about the view axis.</summary>
    public float Rotation { get; set; }
    public BillboardAlignment Alignment { get; set; }

    protected internal override void Build(in EffectView view, EffectDrawList list)
    {
        var material = DrawnMaterial;
        var center = Transform.Position;
        float scale = Transform.LossyScale.X;
        Vector3 right, up;
        switch (Alignment)
        {
            case BillboardAlignment.Vertical:
            {
                up = Vector3.UnitY;
                var flat = new Vector3(center.X - view.Position.X, 0, center.Z - view.Position.Z);
                right = flat.LengthSquared() > 1e-8f ? Vector3.Normalize(Vector3.Cross(Vector3.UnitY, flat)) : view.Right;
                break;
            }
            case BillboardAlignment.Horizontal:
                right = Vector3.UnitX;
                up = Vector3.UnitZ;
                break;
            default:
                right = view.Right;
                up = view.Up;
                break;
        }
        float a = Rotation * Mathf.Deg2Rad, cos = MathF.Cos(a), sin = MathF.Sin(a);
        var rr = (right * cos + up * sin) * (Size.X * scale * 0.5f);
        var uu = (up * cos - right * sin) * (Size.Y * scale * 0.5f);
        Color32 color = Color * material.Color * material.GetColor(Material.TintColorProperty);
        list.Begin(material, Vector3.Dot(center - view.Position, view.Forward));
        list.AddBillboard(center, rr, uu, color);
    }
}
