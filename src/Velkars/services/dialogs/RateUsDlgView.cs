/*
 * Builds the rating dialog in code and turns its button clicks into events, deciding nothing
 * itself. Build returns it inactive; RateUsController.Show activates it and subscribes, and Hide
 * deactivates it and unsubscribes. The same view is shown again later, so the buttons are wired
 * once in Build while the controller's handlers come and go.
 */
using System.Globalization;
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Menu;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Services.Dialogs;

/// <summary>The rating dialog: five stars (1 to 5), "later", "no, thanks" and a close button.</summary>
public class RateUsDlgView : Behaviour
{
    /// <summary>
    /// The events start with empty handlers, so raising one with no subscriber does nothing instead
    /// of failing on null.
    /// </summary>
    public event Action<int> onRatePressed = _ => { };
    public event Action onRefusePressed = () => { };
    public event Action onLaterPressed = () => { };
    public event Action onHidePressed = () => { };

    [NonSerialized] public readonly List<Button> Stars = new();
    [NonSerialized] public Button? LaterButton, RefuseButton, CloseButton;

    public static RateUsDlgView Build(Transform parent)
    {
        var cover = ScreenParts.Child<Image>(parent, "RateUsDialog", Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(cover.RectTransform);
        cover.Color = new Color(0f, 0f, 0f, 0.6f);
        cover.GameObject.SetActive(false);
        var view = cover.GameObject.AddComponent<RateUsDlgView>();
        var box = MenuLook.Panel(cover.Transform, "Box", new Vector2(0, 0), new Vector2(900, 520));
        MenuLook.Label(box.Transform, "Caption", new Vector2(0, 190), new Vector2(800, 70), MenuTexts.Get("RateUsCaption"), 44, MenuLook.Ink, bold: true);
        MenuLook.Label(box.Transform, "Text", new Vector2(0, 110), new Vector2(800, 80), MenuTexts.Get("RateUsText"), 28, MenuLook.InkDim);
        for (int i = 1; i <= 5; i++)
        {
            // The click handler needs its own copy: a for loop shares one i among its lambdas, so
            // all five stars would report 6.
            int rate = i;
            // Stars stand 150 apart around the centre: star 1 at x = -300, star 3 at 0, star 5 at
            // 300.
            Button star = MenuLook.Button(box.Transform, "Star" + i, "", new Vector2(-300 + (i - 1) * 150, 0), new Vector2(120, 120), MenuButtonStyle.Secondary, 30);
            var icon = ScreenParts.Child<Image>(star.Transform, "Icon", Vector2.Zero, new Vector2(84, 84));
            icon.Sprite = RateUsArt.Star;
            icon.Color = MenuLook.Accent;
            // The icon lies over the button and must not take the pointer from it.
            icon.RaycastTarget = false;
            MenuLook.Label(star.Transform, "Number", new Vector2(0, -80), new Vector2(120, 36), rate.ToString(CultureInfo.InvariantCulture), 24, MenuLook.InkDim);
            star.OnClick.AddListener(() => view.OnRatePressed(rate));
            view.Stars.Add(star);
        }
        view.LaterButton = MenuLook.Button(box.Transform, "LaterButton", MenuTexts.Get("RateUsLater"), new Vector2(-200, -180), new Vector2(340, 84),
            MenuButtonStyle.Secondary, 32);
        view.LaterButton.OnClick.AddListener(view.OnRateLaterPressed);
        view.RefuseButton = MenuLook.Button(box.Transform, "RefuseButton", MenuTexts.Get("RateUsNever"), new Vector2(200, -180), new Vector2(340, 84),
            MenuButtonStyle.Quiet, 32);
        view.RefuseButton.OnClick.AddListener(view.OnRefusePressed);
        view.CloseButton = MenuLook.Button(box.Transform, "CloseButton", "X", new Vector2(400, 210), new Vector2(70, 70), MenuButtonStyle.Quiet, 36);
        view.CloseButton.OnClick.AddListener(view.OnHidePressed);
        return view;
    }

    public void OnRatePressed(int rate) => onRatePressed(rate);

    public void OnRefusePressed() => onRefusePressed();

    public void OnRateLaterPressed() => onLaterPressed();

    /// <summary>
    /// Raised by the X button; RateUsController handles it like "later", so closing this way also
    /// starts the wait for more flights.
    /// </summary>
    public void OnHidePressed() => onHidePressed();
}
