/*
 * Holds the fixed data of one in-game event and copies it onto a controller. Apply has the shape
 * that IngameEventController.Design takes; the controller runs that delegate in Awake, before its
 * Start compares the event id with the stored one, so the id must be set by then.
 */
using Velkars.Store;
using Velkars.UI;

namespace Velkars.Progression;

/// <summary>The design of the running event: "Winter Storm", its dates and what its store sells.</summary>
public static class IngameEventDesign
{
    /// <summary>
    /// Compared with the id stored in the profile, which defaults to 0, so 1 resets the event
    /// currency once. A following event needs a higher number, or that reset does not happen.
    /// </summary>
    public const int EventId = 1;
    /// <summary>1 December 2026 00:00 UTC.</summary>
    public const long Start = 1796083200;
    /// <summary>1 April 2027 00:00 UTC.</summary>
    public const long End = 1806537600;
    public const string CaptionKey = "WinterEventCaption";
    public const string ShortCaptionKey = "WinterEventShort";
    public const string DescriptionKey = "NewYearEventDescription";
    public const string StoreDescriptionKey = "WinterEventStoreText";

    /// <summary>The event's catalogue items and currency exchanges (trader rows priced in event currency).</summary>
    public static readonly string[] Items = ["camo_event"];
    public static readonly (string Id, string Name)[] Products = [("event_soft_pack", "Credits"), ("event_gold_pack", "Golds"), ("event_premium_pack", "Premium")];

    public static void Apply(IngameEventController controller)
    {
        controller._eventId = EventId;
        controller._eventStartTimestamp = Start;
        controller._eventEndTimestamp = End;
        controller._eventCaptionKey = CaptionKey;
        controller._eventCaptionShortKey = ShortCaptionKey;
        controller._eventDescriptionKey = DescriptionKey;
        controller._storeDescriptionKey = StoreDescriptionKey;
        controller._eventShopIcon = SpriteIcons.Make("event_snowflake", SpriteIcons.Shape.Star, new Velkars.Engine.Maths.Color(0.55f, 0.85f, 1f), false);
        controller.storeItems = Items.Select(id => new SpecialStoreItem(id)).ToList();
        // The icon shape follows from the id: "event_gold_pack" gets a gem, "event_premium_pack" a
        // star, and anything else, such as "event_soft_pack", a coin.
        controller.storeProducts = Products.Select(p => new SpecialStoreProduct
        {
            id = p.Id, displayName = p.Name,
            icon = SpriteIcons.Make(p.Id, p.Id.Contains("gold") ? SpriteIcons.Shape.Gem : p.Id.Contains("premium") ? SpriteIcons.Shape.Star : SpriteIcons.Shape.Coin,
                null, false),
        }).ToList();
    }
}
