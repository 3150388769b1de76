using Newtonsoft.Json;
using Velkars.Engine.Core;

namespace Velkars.Vehicles.Cameras;

/// <summary>The height and distance of the helicopter's chase camera, level and at 30 degrees of pitch or more.</summary>
public class CameraTranslateCopterPreset
{
    /// <summary>The resource folder of the presets; a preset's name is this + the aircraft's item id.</summary>
    public const string ResourcePath = "CameraPresets/";

    public float TargetHeightMin = 1.7f;
    public float TargetHeightMax = 2.8f;
    public float Distance = 9.5f;
    public float DistanceMax = 13f;

    /// <summary>Reads a preset from JSON: missing keys keep their defaults, others are ignored; null when the text is not a preset.</summary>
    public static CameraTranslateCopterPreset? FromJson(string json)
    {
        try
        {
            return JsonConvert.DeserializeObject<CameraTranslateCopterPreset>(json) ?? null;
        }
        catch (JsonException e)
        {
            Log.Error("Camera preset unreadable: " + e.Message);
            return null;
        }
    }

    public string ToJson() => JsonConvert.SerializeObject(this, Formatting.Indented);
}
