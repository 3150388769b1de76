using System.Globalization;
using System.Numerics;
using Velkars.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Hud;
using Velkars.Hud.Markers;
using Velkars.UI;

namespace Velkars.Missions;

/// <summary>
/// The look of a navigation point: a column of light from the sea up through the point, seen from afar, and a
/// faint sphere of the reach radius; bright with its HUD marker while the point is the next one to fly to,
/// dim and unmarked while it waits its turn.
/// </summary>
public class NavigationBeacon : Behaviour
{
    public const float ColumnRadius = 7f, ColumnAboveMetres = 90f;

    [NonSerialized] public GameObject? Column, Sphere;
    /// <summary>The text term of a numbered point's marker; its number fills the term's "{0}".</summary>
    public const string NumberedTerm = "NAV {0}";

    /// <summary>The term of the marker's label on the HUD (in the current language when the marker appears).</summary>
    [NonSerialized] public string Label = "";
    /// <summary>The point's number in its label's term, if it has one.</summary>
    [NonSerialized] public int Number;
    /// <summary>Whether the beacon is lit; without it, while its navigation point is enabled.</summary>
    [NonSerialized] public Func<bool>? Armed;
    /// <summary>The column shows only while the beacon is lit.</summary>
    [NonSerialized] public bool HideWhenDark;

    /// <summary>The point's HUD marker record, once registered with the HUD's target markers.</summary>
    public bl_HudInfo? Mark => _mark;
    [NonSerialized] private NavigationPoint? _point;
    [NonSerialized] private bl_HudInfo? _mark;
    [NonSerialized] private bl_HudManager? _markers;
    [NonSerialized] private Material? _columnMaterial, _sphereMaterial;
    [NonSerialized] private bool? _armedShown;

    /// <summary>Builds the column and the sphere for a point <paramref name="heightMetres"/> above the sea.</summary>
    public void Build(float heightMetres, string label, int number = 0)
    {
        Label = label;
        Number = number;
        var additive = Shader.Find(Shader.AdditiveName) ?? Shader.Default;
        _columnMaterial = new Material(additive, TrainingLevel.BeaconColor) { Name = "Beacon column" };
        _sphereMaterial = new Material(additive, TrainingLevel.BeaconColor) { Name = "Beacon sphere" };
        float height = heightMetres + ColumnAboveMetres;
        Column = Part("Column", MeshBuilder.Cylinder(WorldScale.Of(ColumnRadius), WorldScale.Of(height), 12), _columnMaterial,
            new Vector3(0, WorldScale.Of(ColumnAboveMetres - height / 2f), 0));
        Sphere = Part("Reach", MeshBuilder.Sphere(NavigationPoint.ReachRadius, 20, 12), _sphereMaterial, Vector3.Zero);
        Shade(false);
    }

    private GameObject Part(string name, Mesh mesh, Material material, Vector3 local)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Transform, false);
        go.Transform.LocalPosition = local;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }

    protected override void Awake() => _point = GetComponent<NavigationPoint>();

    protected override void LateUpdate()
    {
        bool armed = Armed?.Invoke() ?? (_point != null && _point.Enabled);
        if (armed && _mark == null)
            Register();
        if (_mark != null)
            _mark.Hide = !armed;
        if (_armedShown != armed)
            Shade(armed);
    }

    /// <summary>The marker's label in the current language.</summary>
    public string MarkText => string.Format(CultureInfo.InvariantCulture, LocalizationManager.GetTranslation(Label) ?? Label, Number);

    /// <summary>The marker over the point, with its distance and, while off screen, at the screen's border.</summary>
    private void Register()
    {
        _markers = bl_HudManager.instance;
        if (_markers == null)
            return;
        _mark = new bl_HudInfo
        {
            m_Target = Transform,
            _sprite = HudSprites.Ring,
            m_Color = TrainingLevel.BeaconColor,
            m_Text = MarkText,
            ShowDistance = true,
            isPalpitin = false,
            m_MaxSize = 48f,
        };
        _markers.CreateHud(_mark);
    }

    protected override void OnDestroy()
    {
        if (_mark != null && _markers != null && IsValid(_markers))
            _markers.RemoveHud(_mark);
    }

    private void Shade(bool armed)
    {
        _armedShown = armed;
        var c = TrainingLevel.BeaconColor;
        if (_columnMaterial != null)
            _columnMaterial.Color = armed ? c : new Color(c.R * 0.25f, c.G * 0.25f, c.B * 0.25f, 1f);
        if (_sphereMaterial != null)
            _sphereMaterial.Color = armed ? new Color(c.R * 0.07f, c.G * 0.07f, c.B * 0.07f, 1f) : new Color(0, 0, 0, 1f);
        // A beacon that is only lit for its lesson has no reach radius to show.
        Sphere?.SetActive(armed && !HideWhenDark);
        if (HideWhenDark)
            Column?.SetActive(armed);
    }
}
