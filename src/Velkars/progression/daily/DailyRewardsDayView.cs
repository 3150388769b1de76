/*
 * Lays a day caption, a description, a frame and a claimed mark over a reward card. AddTo builds
 * them as children of the card and wires them into a new component; SetData then fills them from
 * one day's data and may be called again to redraw. SetData skips a part that is not wired.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Progression;

/// <summary>The day part of a reward card of the generic screen: "Day n", the description, and the claimed or available look.</summary>
public class DailyRewardsDayView : Behaviour, IDailyRewardItem
{
    public Text? _day;
    public Text? _description;
    public Image? _frame;
    public GameObject? _claimed;

    [NonSerialized] public DailyRewardsVisualData? Shown;

    public void SetData(DailyRewardsVisualData data)
    {
        Shown = data;
        if (_day != null)
            _day.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, LocalizationManager.Text(UiDailyRewards.DayTerm), data.Day);
        if (_description != null)
            _description.Value = data.Description;
        if (_frame != null)
        {
            // A day that is not available keeps its own colour at 60 % of its alpha: 0.5 becomes
            // 0.3.
            _frame.Color = data.IsAvailable ? MenuLook.Accent : new Color(data.Color.X, data.Color.Y, data.Color.Z, data.Color.W * 0.6f);
            // Only a day that is claimed and not available loses its frame; with both flags set,
            // frame and claimed mark show together.
            _frame.GameObject.SetActive(data.IsAvailable || !data.IsClaimed);
        }
        _claimed?.SetActive(data.IsClaimed);
    }

    /// <summary>Adds the day part to a card preset of the reward visualiser.</summary>
    public static DailyRewardsDayView AddTo(RectTransform card, Vector2 size)
    {
        var frame = ScreenParts.Child<Image>(card, "DayFrame", Vector2.Zero, size + new Vector2(10, 10));
        frame.Sprite = MenuLook.Frame;
        frame.Type = ImageType.Sliced;
        frame.RaycastTarget = false;
        // Half the height plus a margin puts the texts past the card's edges: at height 200 the
        // caption sits at 126, the description at -124.
        var day = MenuLook.Label(card, "DayCaption", new Vector2(0, size.Y / 2 + 26), new Vector2(size.X, 40), "", 28, MenuLook.Ink, bold: true);
        var description = MenuLook.Label(card, "DayDescription", new Vector2(0, -size.Y / 2 - 24), new Vector2(size.X + 40, 36), "", 22, MenuLook.InkDim);
        var claimed = ScreenParts.Child<Image>(card, "Claimed", new Vector2(size.X / 2 - 30, size.Y / 2 - 30), new Vector2(48, 48));
        claimed.Sprite = SpriteIcons.Make("daily_received", SpriteIcons.Shape.Success, null, withLabel: false);
        claimed.RaycastTarget = false;
        var view = card.GameObject.AddComponent<DailyRewardsDayView>();
        view._day = day;
        view._description = description;
        view._frame = frame;
        view._claimed = claimed.GameObject;
        // Hidden until SetData runs, so a card without data does not look claimed.
        claimed.GameObject.SetActive(false);
        return view;
    }
}
