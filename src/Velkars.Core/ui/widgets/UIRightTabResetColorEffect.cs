using Velkars.Engine.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.UI.Widgets;

/// <summary>On stop, gives every image of its container the listed colour of its place; images beyond the list keep theirs.</summary>
public class UIRightTabResetColorEffect : UIEffectBase
{
    public UIImageContainer? imageContainer;
    public List<Color> basicColors = new();

    protected override void Start() => imageContainer ??= GetComponent<UIImageContainer>();

    public override void StartEffect()
    {
    }

    public override void StopEffect()
    {
        if (imageContainer == null)
            return;
        List<Image> images = imageContainer.Images;
        for (int i = 0; i < images.Count && i < basicColors.Count; i++)
            if (images[i] != null)
                images[i].Color = basicColors[i];
    }
}
