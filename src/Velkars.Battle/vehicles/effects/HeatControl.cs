using Velkars.Engine.Core;
using Velkars.Engine.IMGUI;
using Velkars.Engine.Rendering;

namespace Velkars.Vehicles;

/// <summary>
/// A development panel for tuning the heat-distortion material: a column of buttons at the left edge that step its
/// "strength" and "transparency" floats within their limits, restore the defaults and toggle the heat object.
/// </summary>
public class HeatControl : Behaviour
{
    public const string StrengthName = "strength";
    public const string TransparencyName = "transparency";

    public GameObject? heat;
    public Material? heatMaterial;
    public float strength, defaultStrength, transparency, defaultTransparency;

    /// <summary>The buttons top to bottom, each 150 × 20 pixels, 30 pixels apart.</summary>
    public static readonly string[] Labels =
    [
        "More Distortion", "Less Distortion", "Default Distortion",
        "More Transparency", "Less Transparency", "Default Transparency", "Toggle Heat",
    ];

    /// <summary>
    /// The panel for the local player's plane, tuning its heat shimmer: made on the first call, then shown and hidden
    /// in turn; null while no plane of the local player flies.
    /// </summary>
    public static HeatControl? ToggleForLocalPlayer()
    {
        var plane = EngineObject.FindObjectsOfType<VehShip>().FirstOrDefault(v => v._isGlobalPlayer && v.StreakCmp != null);
        var haze = plane?.StreakCmp!.Distort.FirstOrDefault(d => d != null);
        if (plane == null || haze == null)
            return null;
        if (plane.GetComponent<HeatControl>() is { } panel)
        {
            panel.Enabled = !panel.Enabled;
            return panel;
        }
        panel = plane.GameObject.AddComponent<HeatControl>();
        panel.heat = haze;
        return panel;
    }

    /// <summary>Whether the local player's plane shows the panel now.</summary>
    public static bool ShownForLocalPlayer =>
        EngineObject.FindObjectsOfType<HeatControl>().Any(p => p.Enabled && p.GetComponent<VehShip>() is { _isGlobalPlayer: true });

    protected override void Start()
    {
        heatMaterial = heat?.GetComponent<Renderer>()?.Material;
        if (heatMaterial == null) return;
        strength = defaultStrength = heatMaterial.GetFloat(StrengthName, 0f);
        transparency = defaultTransparency = heatMaterial.GetFloat(TransparencyName, 0f);
    }

    protected override void OnGUI()
    {
        for (int i = 0; i < Labels.Length; i++)
            if (GUI.Button(new Rect(0, i * 30, 150, 20), Labels[i]))
                Press(i);
    }

    /// <summary>What the button at <paramref name="index"/> (in <see cref="Labels"/> order) does.</summary>
    public void Press(int index)
    {
        switch (index)
        {
            case 0: if (strength <= 0.3f) strength += 0.01f; Write(StrengthName, strength); break;
            case 1: if (strength >= 0.1f) strength -= 0.01f; Write(StrengthName, strength); break;
            case 2: strength = defaultStrength; Write(StrengthName, strength); break;
            case 3: if (transparency <= 0.1f) transparency += 0.01f; Write(TransparencyName, transparency); break;
            case 4: if (transparency >= 0.02f) transparency -= 0.01f; Write(TransparencyName, transparency); break;
            case 5: transparency = defaultTransparency; Write(TransparencyName, transparency); break;
            case 6: heat?.SetActive(!heat.ActiveSelf); break;
        }
    }

    private void Write(string name, float value) => heatMaterial?.SetFloat(name, value);
}
