using System.Numerics;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;
using Velkars.Vehicles;

namespace Velkars.Menu;

/// <summary>One entry of the camouflage painting list: the camouflage and its picture.</summary>
public class MainMenuUiCamouflageItem : MainMenuUiScrollViewItem
{
    public Image? _spriteImage;
    public Camouflage? _camouflage;
    [NonSerialized] public MainMenuUIAircraftCamoCustomization? _customizationController;

    public Camouflage? Camouflage
    {
        get => _camouflage;
        set
        {
            _camouflage = value;
            OnSetuped();
        }
    }

    /// <summary>The picture: the whole camouflage texture, or none.</summary>
    public void OnSetuped()
    {
        if (_spriteImage == null)
            return;
        if (_camouflage?.Texture is not { } texture)
        {
            _spriteImage.Sprite = null;
            return;
        }
        _spriteImage.Sprite = Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), Vector2.Zero, 0.01f);
    }

    /// <summary>Bound to the entry's button.</summary>
    public void OnClick()
    {
        if (_customizationController == null)
            _customizationController = FindObjectOfType<MainMenuUIAircraftCamoCustomization>();
        _customizationController?.SelectItem(this);
    }
}
