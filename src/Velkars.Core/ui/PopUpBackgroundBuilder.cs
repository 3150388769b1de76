using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.UI;

/// <summary>The colour of the dimming background behind the topmost dialog.</summary>
public class PopUpBackgroundSetup
{
    public Color Color = new(0, 0, 0, 0.8f);
}

public static class PopUpBackgroundBuilder
{
    public const string BackgroundName = "TamskLib.PopUpBackground";

    /// <summary>A full-size panel in the setup's colour, faded by the returned fader.</summary>
    public static CanvasGroupFader MakePopUpBackground(PopUpBackgroundSetup setup)
    {
        var rt = RectTransform.Create(BackgroundName, null, Vector2.Zero, Vector2.Zero);
        GameObject go = rt.GameObject;
        go.AddComponent<Image>().Color = setup.Color;
        var group = go.AddComponent<CanvasGroup>();
        group.Alpha = 1;
        group.BlocksRaycasts = true;
        group.IgnoreParentGroups = false;
        var fader = go.AddComponent<CanvasGroupFader>();
        fader._canvasGroup = group;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        return fader;
    }

    /// <summary>
    /// The game's background: a blur of what lies behind (<see cref="BlurEffect"/>) under a panel in the setup's
    /// colour, both faded in and out together by a <see cref="PopUpBackgroundAnim"/>.
    /// </summary>
    public static PopUpBackgroundAnim MakeBlurredPopUpBackground(PopUpBackgroundSetup setup)
    {
        var rt = RectTransform.Create(BackgroundName, null, Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(rt);
        GameObject go = rt.GameObject;
        var blur = go.AddComponent<BlurEffect>();
        blur.RaycastTarget = false;
        var group = go.AddComponent<CanvasGroup>();
        group.Alpha = 1;
        group.BlocksRaycasts = true;
        group.IgnoreParentGroups = false;
        var dim = ScreenParts.Child<Image>(rt, "Dim", Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(dim.RectTransform);
        dim.Color = setup.Color;
        var fader = go.AddComponent<PopUpBackgroundAnim>();
        fader._canvasGroup = group;
        fader._blur = blur;
        fader._dim = dim;
        fader._dimAlpha = setup.Color.A;
        return fader;
    }
}
