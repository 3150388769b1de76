/*
 * Applies one state, price type and colour to an entry's images and its frame, then remembers the
 * state for CurrentState. The caller supplies the colour.
 */
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Menu;

/// <summary>Tints an entry's images in the price colour and frames the selected entry in it.</summary>
public class UIScrollItemViewContainer : Behaviour
{
    public ItemPriceType itemPriceType;
    public List<Image> imagesToSetColor = new();
    /// <summary>
    /// Runs parallel to imagesToSetColor by index; an image beyond its end is drawn with alpha 1.
    /// </summary>
    public List<float> neededAlpha = new();
    public Image? frame;
    public float selectedFrameWidth = 1f;
    [NonSerialized] private ScrollItemState _currentState;

    public ItemPriceType ItemPriceType => itemPriceType;
    public ScrollItemState CurrentState => _currentState;

    public void SetStateOfSceneObjects(ScrollItemState state, ItemPriceType priceType, Color colour)
    {
        for (int i = 0; i < imagesToSetColor.Count; i++)
        {
            float alpha = i < neededAlpha.Count ? neededAlpha[i] : 1f;
            var tint = new Color(colour.R, colour.G, colour.B, alpha);
            // Empty slots are passed over, and an image that already has the tint is not assigned
            // again.
            if (imagesToSetColor[i] is { } img && img.Color != tint)
                img.Color = tint;
        }
        if (frame != null)
        {
            // A locked entry can be selected too, so both selected states show the frame.
            bool selected = state is ScrollItemState.SELECT or ScrollItemState.LOCK_SELECTED;
            frame.GameObject.SetActive(selected);
            frame.Color = colour;
        }
        _currentState = state;
    }
}
