using Velkars.Engine.Core;
using Velkars.Engine.UI;

namespace Velkars.UI.Widgets;

/// <summary>Base of components that show or hide the image of their own object.</summary>
public class UIDependingImageStateBase : Behaviour
{
    public Image? image;

    protected override void Awake() => image ??= GetComponent<Image>();

    public virtual void SetActiveImage(bool isActive) => image.SetActive(isActive);
}
