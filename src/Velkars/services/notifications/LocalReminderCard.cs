/*
 * Shows one due reminder as a card on a canvas of its own, built entirely in code.
 * LocalNotificationCentre.Tick calls Show for a reminder that has fallen due; Show removes the
 * card still up, builds the new one and records it in Current. The card then ends through Update
 * when its time runs out or through a click on the box, and OnDestroy clears Current.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Events;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;
using Time = Velkars.Engine.Core.Time;

namespace Velkars.Services.Notifications;

/// <summary>A reminder shown in the game: a card in the top right corner that closes by itself or on a click.</summary>
public class LocalReminderCard : Behaviour
{
    public const int SortOrder = 2050;
    public const float ShowSeconds = 8f;
    public const string LocalNotice = "Reminder · local stand-in for the device's notifications";

    /// <summary>
    /// Seconds left on screen, counted down by Update from 8 to 0.
    /// </summary>
    [NonSerialized] private float _left = ShowSeconds;
    [NonSerialized] public Text? Title;
    [NonSerialized] public Text? Message;

    private static readonly WorldLocal<LocalReminderCard?> CurrentSlot = new(static () => default!, heldByHost: true);
    public static LocalReminderCard? Current { get => CurrentSlot.Value; private set => CurrentSlot.Value = value; }

    public static LocalReminderCard Show(string title, string message)
    {
        // Current can still point at a card whose object is already gone, hence the IsAlive check
        // before destroying it.
        if (Current != null && Current.IsAlive)
            Destroy(Current.GameObject);
        Canvas canvas = ScreenParts.MakeCanvas("LocalReminder", SortOrder);
        canvas.GameObject.AddComponent<GraphicRaycaster>();
        // Without an event system the button would get no clicks, and the card could only time
        // out.
        if (EventSystem.Current == null)
            EventSystem.Create();
        var card = canvas.GameObject.AddComponent<LocalReminderCard>();
        var box = ScreenParts.Child<Image>(canvas.Transform, "Card", new Vector2(640, 430), new Vector2(580, 170));
        box.Sprite = MenuLook.Rounded;
        box.Type = ImageType.Sliced;
        box.Color = new Color(0.1f, 0.15f, 0.24f, 0.96f);
        var close = box.GameObject.AddComponent<Button>();
        close.TargetGraphic = box;
        close.OnClick.AddListener(() => Destroy(card.GameObject));
        var stripe = ScreenParts.Child<Image>(box.Transform, "Stripe", new Vector2(-282, 0), new Vector2(10, 150));
        stripe.Color = new Color(0.98f, 0.62f, 0.18f);
        // The stripe and the texts ignore raycasts so that a click on them reaches the box, which
        // is the button's target.
        stripe.RaycastTarget = false;
        card.Title = ScreenParts.Label(box.Transform, "Title", new Vector2(10, 48), new Vector2(520, 44), title, 30, Color.White, TextAnchor.MiddleLeft);
        card.Title.RaycastTarget = false;
        card.Message = ScreenParts.Label(box.Transform, "Message", new Vector2(10, -4), new Vector2(520, 60), message, 22,
            new Color(0.85f, 0.9f, 0.97f), TextAnchor.UpperLeft);
        card.Message.RaycastTarget = false;
        var notice = ScreenParts.Label(box.Transform, "Notice", new Vector2(10, -62), new Vector2(520, 28), LocalNotice, 16,
            new Color(0.6f, 0.66f, 0.76f), TextAnchor.MiddleLeft);
        notice.RaycastTarget = false;
        Current = card;
        return card;
    }

    protected override void Update()
    {
        // Unscaled time keeps the countdown running while the game's time scale is zero.
        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0)
            Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        // When one card replaces another, the old one's OnDestroy may run after Current already
        // holds the new card; the check keeps that reference.
        if (ReferenceEquals(Current, this))
            Current = null;
    }
}
