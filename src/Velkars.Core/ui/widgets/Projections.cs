using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.IMGUI;
using Velkars.Engine.Physics;
using Velkars.Engine.Platform;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;
using Color = Velkars.Engine.Maths.Color;
using Rect = Velkars.Engine.Rendering.Rect;

namespace Velkars.UI.Widgets;

/// <summary>
/// A white name label over a 3-D object, drawn in the immediate-mode GUI while the object is in front of the
/// main camera and inside its part of the window (and, with <see cref="useRayCast"/>, not hidden behind something
/// more than its size nearer).
/// </summary>
public class Projections : Behaviour
{
    public const float LabelWidth = 120, LabelHeight = 20;

    public string objectName = "";
    public bool useRayCast;
    public float objectSize = 2;
    public bool _showName;
    public Vector2 _position;

    public bool ShowName => _showName;

    public Vector2 LabelPosition => _position;

    protected override void Awake()
    {
        if (string.IsNullOrEmpty(objectName))
            objectName = GameObject.Name;
    }

    protected override void Update()
    {
        _showName = false;
        Camera? camera = Camera.Main;
        if (camera == null)
            return;
        Vector3 position = Transform.Position;
        if (camera.Transform.InverseTransformPoint(position).Z <= 0)
            return;
        if (useRayCast)
        {
            Vector3 from = camera.Transform.Position, toward = position - from;
            float distance = toward.Length();
            if (!Physics.Raycast(from, toward / distance, out RaycastHit hit) || hit.Distance < distance - objectSize)
                return;
        }
        Vector3 p = camera.WorldToScreenPoint(position);
        // Outside the camera's part of the window (a camera drawing into a corner) the object is not shown either.
        PixelRect view = camera.PixelRect;
        if (p.X < view.X || p.X > view.X + view.Width || p.Y < view.Y || p.Y > view.Y + view.Height)
            return;
        _position = new Vector2(p.X - 60, Screen.Height - p.Y - 10);
        _showName = true;
    }

    protected override void OnGUI()
    {
        if (!_showName)
            return;
        _labelStyle ??= LabelStyle();
        GUI.Label(new Rect(_position.X, _position.Y, LabelWidth, LabelHeight), objectName, _labelStyle);
    }

    private GUIStyle? _labelStyle;

    private static GUIStyle LabelStyle()
    {
        GUIStyle style = GUI.Skin.Label.Clone();
        style.Alignment = TextAnchor.MiddleCenter;
        style.Normal.TextColor = Color.White;
        return style;
    }
}
