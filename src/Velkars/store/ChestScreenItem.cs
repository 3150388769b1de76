/*
 * Fills one reward card from a reward's visual data: assigning the property stores the data and
 * copies its texts, picture, colours and scale to whichever widgets are set. A later change inside
 * the data object is not noticed here, so it shows only after the property is assigned again.
 */
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Shared.SharedLogic.Modules;

namespace Velkars.Store;

/// <summary>One reward card of the chest opening screen: caption, description, level, picture and background.</summary>
public class ChestScreenItem : Behaviour
{
    public Text? _caption;
    public Text? _description;
    public Text? _itemLevel;
    public Image? _image;
    public Image? _background;

    [NonSerialized] private ChestsRewardVisualData? _chestsRewardVisualData;

    /// <summary>The data last shown; setting it redraws the card.</summary>
    public ChestsRewardVisualData? ChestsRewardVisualData
    {
        get => _chestsRewardVisualData;
        set
        {
            _chestsRewardVisualData = value;
            // Null clears only the stored data; the widgets keep what they last showed.
            if (value == null)
                return;
            if (_caption != null)
                _caption.Value = value.Name;
            if (_description != null)
                _description.Value = value.Description;
            if (_image != null)
            {
                // An icon of another type than Sprite becomes null through the cast instead of
                // throwing.
                _image.Sprite = value.Icon as Sprite;
                _image.Color = RewardCardDrawer.ToColor(value.IconColor);
            }
            if (_background != null)
                _background.Color = RewardCardDrawer.ToColor(value.BackgroundColor);
            if (_itemLevel != null && !string.IsNullOrEmpty(value.RewardLevelString))
                _itemLevel.Value = value.RewardLevelString;
            if (_image != null)
                _image.Transform.LocalScale = value.IconScale;
        }
    }
}
