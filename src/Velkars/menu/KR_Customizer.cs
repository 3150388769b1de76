using Velkars.Engine.Core;

namespace Velkars.Menu;

/// <summary>The hangar's customiser; the vehicle uses it to find catalogue templates by object name.</summary>
public class KR_Customizer
{
    private static KR_Customizer? _instance;

    public static KR_Customizer instance
    {
        get => _instance ??= new KR_Customizer();
        set => _instance = value;
    }

    /// <summary>Where the hangar preview stands (set by the hangar).</summary>
    public System.Numerics.Vector3 DefaultAircraftPosition;
    public System.Numerics.Vector3 DefaultAircraftRotation;

    public System.Numerics.Vector3 GetDefaultAircraftPosition() => DefaultAircraftPosition;
    public System.Numerics.Vector3 GetDefaultAircraftRotation() => DefaultAircraftRotation;

    /// <summary>The catalogue template whose object name equals <paramref name="name"/>, or none.</summary>
    public GameObject? GetItemFromClass(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        return KR_LodoutData.instance.Items.FirstOrDefault(g => g.Name == name);
    }
}
