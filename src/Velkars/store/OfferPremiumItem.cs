/*
 * Shows premium time through two independent calls: Initialize sets colours and icon from the
 * premium holder without reading its source, and SetPremiumTime writes the duration.
 */
using System.Globalization;
using Velkars.Engine.UI;
using Velkars.Menu;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Store;

/// <summary>Premium time of an offer, in the premium colour.</summary>
public class OfferPremiumItem : OfferItemBase
{
    public Text? countText;
    public List<Image> strokeCollection = new();
    public List<Image> glowCollection = new();
    public Color colorForGoldStroke = new(1f, 0.84f, 0.2f);
    public Color colorForGoldGlow = new(1f, 0.9f, 0.4f, 0.6f);

    public override void Initialize(object source, RareColorHolder colorHolder)
    {
        PremiumColorHolder premium = colorHolder.GetPremiumHolder();
        SetAllImagesColorButAlpha(premium.Color);
        if (icon != null)
            icon.Sprite = premium.BigIcon;
    }

    /// <summary>Premium time in seconds: in days when longer than a day, else in minutes.</summary>
    public void SetPremiumTime(float premiumTime)
    {
        // Zero or negative time leaves the previous text standing.
        if (premiumTime <= 0 || countText == null)
            return;
        var span = TimeSpan.FromSeconds((long)premiumTime);
        // Exactly 24 hours still reads as 1440 minutes. Beyond that the cast drops the part day,
        // so 36 hours (129600 seconds) counts as 1 day.
        countText.Value = span > TimeSpan.FromHours(24)
            ? UI_PremiumPack.DaysOfPremium((int)span.TotalDays)
            : MenuTexts.Format("premium_subscription_minutes", (int)span.TotalMinutes);
    }
}
