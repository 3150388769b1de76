/*
 * Draws a reward as a small UI card and can also build that card from nothing. BuildPreset creates
 * the images and labels and stores those that change in the drawer's fields; Draw then looks up
 * the visual data of a reward definition and copies it into them. A fresh preset has empty labels
 * and no icon sprite, so it needs a Draw before it shows a reward.
 */
using System.Globalization;
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Shared.Records.States;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Store;

/// <summary>
/// The game's reward card: a rounded face in the reward's colour with a glow, the reward's picture, its name, its
/// amount and (for an item) its level, drawn from the game's visual data of the reward.
/// </summary>
public class RewardCardDrawer : ChestsRewardDrawer
{
    public static readonly Vector2 RouletteSize = new(230, 230);
    public static readonly Vector2 PackItemSize = new(210, 250);
    public static readonly Vector2 DailyRewardSize = new(230, 270);

    public Image? _background;
    public Image? _glow;
    public Image? _icon;
    public Text? _name;
    public Text? _amount;
    public Text? _level;

    /// <summary>The visual data last drawn.</summary>
    [NonSerialized] public ChestsRewardVisualData? Shown;

    /// <summary>
    /// Parts are null-checked one by one, so a card wired with a few of the fields still draws
    /// those. Shown is set before any part is touched and holds the data even when no field is
    /// wired.
    /// </summary>
    public override void Draw(ChestsRewardDef rewardDef)
    {
        ChestsRewardVisualData data = VelkarsChestsGameInterface.Current.GetRewardVisualData(rewardDef);
        Shown = data;
        if (_background != null)
            _background.Color = ToColor(data.BackgroundColor);
        if (_glow != null)
            _glow.Color = ToColor(data.BackgroundColor).WithAlpha(0.55f);
        if (_icon != null)
        {
            // The cast yields null when the icon object is not a Sprite, which clears the previous
            // picture instead of throwing.
            _icon.Sprite = data.Icon as Sprite;
            _icon.Color = ToColor(data.IconColor);
            _icon.Transform.LocalScale = data.IconScale;
        }
        if (_name != null)
            _name.Value = data.Name;
        // An amount of 5 reads x5, while 1, 0 or a negative amount empties the label, wiping what
        // an earlier reward left.
        if (_amount != null)
            _amount.Value = data.Amount > 1 ? "x" + data.Amount.ToString(CultureInfo.InvariantCulture) : "";
        if (_level != null)
            _level.Value = data.RewardLevelString;
    }

    public static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>Builds a card preset named <paramref name="style"/> under <paramref name="parent"/>.</summary>
    public static RewardCardDrawer BuildPreset(Transform parent, string style, Vector2 size)
    {
        var rt = RectTransform.Create(style, parent, Vector2.Zero, size);
        var drawer = rt.GameObject.AddComponent<RewardCardDrawer>();
        // 16 units larger than the face, so 8 units stick out on each side of it.
        var glow = ScreenParts.Child<Image>(rt, "Glow", Vector2.Zero, size + new Vector2(16, 16));
        glow.Sprite = MenuLook.Rounded;
        glow.Type = ImageType.Sliced;
        glow.RaycastTarget = false;
        drawer._glow = glow;
        var face = ScreenParts.Child<Image>(rt, "Face", Vector2.Zero, size);
        face.Sprite = MenuLook.Rounded;
        face.Type = ImageType.Sliced;
        face.RaycastTarget = false;
        drawer._background = face;
        // Smaller by 16 by 28 and raised by 6, this panel leaves 8 units of the face visible at
        // the sides and top and 20 at the bottom. It is not stored in the drawer, so Draw leaves
        // its colour alone.
        var inner = ScreenParts.Child<Image>(rt, "Inner", new Vector2(0, 6), size - new Vector2(16, 28));
        inner.Sprite = MenuLook.Rounded;
        inner.Type = ImageType.Sliced;
        inner.Color = new Color(0.05f, 0.07f, 0.12f, 0.82f);
        inner.RaycastTarget = false;
        // Half the shorter side keeps the picture area square on any card shape: 210 by 250 gives
        // 105.
        float iconSide = Math.Min(size.X, size.Y) * 0.5f;
        var icon = ScreenParts.Child<Image>(rt, "Icon", new Vector2(0, size.Y * 0.1f), new Vector2(iconSide, iconSide));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        drawer._icon = icon;
        drawer._name = MenuLook.Label(rt, "Name", new Vector2(0, -size.Y * 0.3f), new Vector2(size.X - 20, 40), "", 26, MenuLook.Ink, bold: true);
        drawer._amount = MenuLook.Label(rt, "Amount", new Vector2(size.X * 0.22f, size.Y * 0.36f), new Vector2(size.X * 0.5f, 36), "", 26,
            MenuLook.Accent, TextAnchor.MiddleRight, bold: true);
        drawer._level = MenuLook.Label(rt, "Level", new Vector2(-size.X * 0.22f, size.Y * 0.36f), new Vector2(size.X * 0.5f, 36), "", 22,
            MenuLook.InkDim, TextAnchor.MiddleLeft, bold: true);
        return drawer;
    }
}
