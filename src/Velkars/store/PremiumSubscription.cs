using System.Globalization;
using Velkars.Engine.Core;
using Velkars.Shared.App;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Sync.Clock;
using Velkars.UI;

namespace Velkars.Store;

/// <summary>
/// Whether the player's premium is running at the server clock's time, and whether it includes time bought with
/// real money; the premium time itself lives in the player state (<see cref="SubscribePremiumModule"/>).
/// </summary>
public class PremiumSubscription : Behaviour
{
    [Dependency] private SharedTime? _sharedTime = null;

    /// <summary>Hides the reward popup when the premium message shows (set by the popups once they exist).</summary>
    private static readonly WorldLocal<Action?> HideRewardPopupSlot = new(static () => default!, heldByHost: true);
    public static Action? HideRewardPopup { get => HideRewardPopupSlot.Value; set => HideRewardPopupSlot.Value = value; }

    private DateTime Now
    {
        get
        {
            if (_sharedTime == null || !IsValid(_sharedTime))
                _sharedTime = ContainerHolder.Container.IsRegistred<SharedTime>() ? ContainerHolder.Container.Resolve<SharedTime>() : null;
            return _sharedTime != null ? _sharedTime.Now : DateTime.UtcNow;
        }
    }

    private static SubscribePremiumModule? Module
    {
        get
        {
            Container container = ContainerHolder.Container;
            bool ignore = container.IgnoreResolveErrors;
            container.IgnoreResolveErrors = true;
            try
            {
                return container.IsRegistred<SubscribePremiumModule>() ? container.Resolve<SubscribePremiumModule>() : null;
            }
            catch (Exception e) when (e is NullReferenceException or InvalidOperationException)
            {
                return null;   // no player state yet
            }
            finally
            {
                container.IgnoreResolveErrors = ignore;
            }
        }
    }

    public bool IsActive => Module?.GetIsActive(Now) ?? false;

    public bool IsPremiumDailyBonusActive => Module?.GetIsPremiumDailyBonusActive(Now) ?? false;

    /// <summary>Premium time left now (zero without a player state).</summary>
    public TimeSpan Duration => Module?.GetDuration(Now) ?? TimeSpan.Zero;

    /// <summary>The text of the premium message for <paramref name="duration"/>: days and hours, else minutes and seconds.</summary>
    public static string PremiumText(TimeSpan duration, ILocalization? localization)
    {
        string F(string key, int value) => localization != null
            ? localization.Format(key, value)
            : string.Format(CultureInfo.InvariantCulture, key, value);
        // Read a moment after the grant: whole seconds, so a fresh 30 minutes reads 30 minutes.
        duration = TimeSpan.FromSeconds(Math.Round(duration.TotalSeconds));
        int days = (int)duration.TotalDays;
        if (days != 0)
        {
            string text = F("premium_activated_days", days);
            if (duration.Hours >= 1)
                text += " " + F("hours", duration.Hours);
            return text;
        }
        string minutes = F("premium_activated_minutes", (int)duration.TotalMinutes);
        if (duration.Seconds >= 1)
            minutes += " " + F("seconds", duration.Seconds);
        return minutes;
    }

    /// <summary>Shows that premium is active for <paramref name="duration"/>; <paramref name="onClose"/> runs on its button.</summary>
    public GenericMessageBoxScreen? ShowPremiumMessage(TimeSpan duration, Action? onClose)
    {
        ILocalization? localization = ContainerHolder.Container.Resolve<ILocalization>();
        GenericMessageBoxScreen? box = GenericMessageBoxScreen.Show(new GenericMessageBoxDef
        {
            Caption = localization?.Get("premium_subscription_caption") ?? "premium_subscription_caption",
            Description = PremiumText(duration, localization),
            Icon = "icon_success",
            ButtonALabel = localization?.Get("OK") ?? "OK",
            ButtonAAction = () => onClose?.Invoke(),
            AutoHide = true,
        });
        HideRewardPopup?.Invoke();
        return box;
    }
}
