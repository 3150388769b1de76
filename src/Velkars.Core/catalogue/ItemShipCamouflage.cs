using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;
using Velkars.Menu;

namespace Velkars.Vehicles;

/// <summary>A camouflage: its texture.</summary>
[Serializable]
public class Camouflage
{
    public Texture2D? Texture;
}

/// <summary>The camouflage of a camouflage item's template.</summary>
public class ItemShipCamouflage : Behaviour
{
    public Camouflage _camouflage = new();
    public bool _isDefault;
    public Sprite? _chacedCamoIcon;

    /// <summary>The camouflage; a default item first takes the loadout's default camouflage texture.</summary>
    public Camouflage Camouflage
    {
        get
        {
            if (_isDefault && KR_LodoutData.instance.DefaultCamouflage?.Texture is { } texture)
                _camouflage.Texture = texture;
            return _camouflage;
        }
    }

    public Camouflage GetCamo() => _camouflage;

    /// <summary>The lower half of the camouflage texture as a sprite, cached.</summary>
    public Sprite? CamoIcon
    {
        get
        {
            if (_camouflage.Texture == null) return null;
            var t = _camouflage.Texture;
            return _chacedCamoIcon ??= Sprite.Create(t, new Rect(0, 0, t.Width, t.Height / 2f), new System.Numerics.Vector2(0.5f, 0.5f));
        }
    }
}
