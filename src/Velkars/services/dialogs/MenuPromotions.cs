using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Events;
using Velkars.Menu;
using Velkars.UI;

namespace Velkars.Services.Dialogs;

/// <summary>
/// The one-time promotion of the studio's other game: on the third menu visit after the guided tour the promotion
/// box opens once; the visit counter "FightsCounter" then rests at 3. The desktop edition has no store page of the
/// other game to send a player to, so the box is off here (<see cref="CrossPromoActive"/>); the visits still count.
/// </summary>
public class Crosspromo : Behaviour
{
    public const string FightsCounterKey = "FightsCounter";

    public static bool CrossPromoActive = false;

    public static int FightsCounter
    {
        get => PlayerPrefs.GetInt(FightsCounterKey, 0);
        set
        {
            PlayerPrefs.SetInt(FightsCounterKey, value);
            PlayerPrefs.Save();
        }
    }

    protected override void Start()
    {
        if (MenuTutorialLookup.Finished() == false)
            return;
        int counter = FightsCounter;
        if (counter > 2)
            return;
        if (counter == 2 && CrossPromoActive)
            OpenStorePage.ShowStoreAd();
        FightsCounter = counter + 1;
    }
}

/// <summary>A clickable area that opens the other game's store page; also the promotion box itself.</summary>
public class OpenStorePage : Behaviour, IPointerClickHandler
{
    public const string TemplateName = "Solmarch";

    /// <summary>The other game's store page (a setting).</summary>
    public static string SiblingStoreUrl = "https://play.google.com/store/apps/details?id=com.velkars.solmarch";

    public void OnPointerClick(PointerEventData eventData) => BrowseStore();

    public static void BrowseStore() => Application.OpenURL(SiblingStoreUrl);

    public static GenericMessageBoxScreen? ShowStoreAd() =>
        GenericMessageBoxScreen.Show(MenuTexts.Get("solmarch_promo_1"), MenuTexts.Get("solmarch_promo_2"), "", " ",
            MenuTexts.Get("download_now"), () => { }, BrowseStore, null, TemplateName);
}

/// <summary>A button that opens a support e-mail with the game's diagnostics.</summary>
public class OpenSupportBtn : Behaviour
{
    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(SendFeedbackUtility.SendFeedback);
}
