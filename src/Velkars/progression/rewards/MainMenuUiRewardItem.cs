using System.Globalization;
using System.Text;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;
using Velkars.Menu;

namespace Velkars.Progression;

/// <summary>One row of the reward screen: the reward's icon, its name (with its level when it has one) and how often it was earned.</summary>
public class MainMenuUiRewardItem : Behaviour
{
    public const string LevelFormat = "({0}) lvl";

    public Image? _icon;
    public Text? _name;
    public Text? _count;
    public Image? medalImage;
    public AudioClip? _rewardReciveSound;
    [NonSerialized] private StringBuilder _nameBuilder = new();
    [NonSerialized] private IRewardItem? _rewardItem;
    [NonSerialized] private bool _isSelected;

    public IRewardItem? RewarItem
    {
        get => _rewardItem;
        set
        {
            _rewardItem = value;
            if (value != null)
                OnRewardItemLoaded(value);
        }
    }

    public bool IsSelected
    {
        get => _isSelected;
        set => _isSelected = value;
    }

    /// <summary>Icon, name ("({0}) lvl" after it when the reward shows its level) and "x" + count, each when the row has the widget.</summary>
    public void OnRewardItemLoaded(IRewardItem item)
    {
        if (_icon != null)
            _icon.Sprite = item.GetIcon();
        if (_name != null)
        {
            _nameBuilder = new StringBuilder(item.GetName());
            if (item.DisplayMultiplayer() && item.GetRewardLevel() > 0)
                _nameBuilder.AppendFormat(CultureInfo.InvariantCulture, LevelFormat, item.GetRewardLevel());
            _name.Value = MenuTexts.Get(_nameBuilder.ToString());
        }
        if (_count != null)
            _count.Value = "x" + item.GetRewardCount().ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Sets the medal picture when the row has a medal image that shows another sprite.</summary>
    public void SetMedalImage(Sprite? sprite)
    {
        if (medalImage != null && !ReferenceEquals(medalImage.Sprite, sprite))
        {
            medalImage.Sprite = sprite;
            medalImage.Enabled = sprite != null;
        }
    }

    public void Highlight(bool isOn)
    {
        IsSelected = isOn;
        if (isOn && _rewardReciveSound != null)
            KR_AudioSys.instance?.Play(_rewardReciveSound, Camera.Main?.Transform ?? Transform, 1f, 1f, true, false);
    }
}
