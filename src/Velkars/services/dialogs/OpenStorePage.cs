using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Engine.UI.Events;
using Velkars.Menu;
using Velkars.UI;

namespace Velkars.Services.Dialogs;

/// <summary>A clickable area that opens the other game's store page; also the promotion box itself.</summary>
public class OpenStorePage : Behaviour, IPointerClickHandler
{
    public const string TemplateName = "Solmarch";

    /// <summary>The other game's store page (a setting).</summary>
    private static readonly WorldLocal<string> SiblingStoreUrlSlot = new(static () => "https://play.google.com/store/apps/details?id=com.velkars.solmarch", heldByHost: true);
    public static string SiblingStoreUrl { get => SiblingStoreUrlSlot.Value; set => SiblingStoreUrlSlot.Value = value; }

    public void OnPointerClick(PointerEventData eventData) => BrowseStore();

    public static void BrowseStore() => Application.OpenURL(SiblingStoreUrl);

    public static GenericMessageBoxScreen? ShowStoreAd() =>
        GenericMessageBoxScreen.Show(MenuTexts.Get("solmarch_promo_1"), MenuTexts.Get("solmarch_promo_2"), "", " ",
            MenuTexts.Get("download_now"), () => { }, BrowseStore, null, TemplateName);
}
