using Velkars.Engine.Core;
using Velkars.Engine.Platform;

namespace Velkars.Services.Dialogs;

/// <summary>
/// The one-time promotion of the studio's other game: on the third menu visit after the guided tour the promotion
/// box opens once; the visit counter "FightsCounter" then rests at 3. The desktop edition has no store page of the
/// other game to send a player to, so the box is off here (<see cref="CrossPromoActive"/>); the visits still count.
/// </summary>
public class Crosspromo : Behaviour
{
    public const string FightsCounterKey = "FightsCounter";

    private static readonly WorldLocal<bool> CrossPromoActiveSlot = new(static () => false, heldByHost: true);
    public static bool CrossPromoActive { get => CrossPromoActiveSlot.Value; set => CrossPromoActiveSlot.Value = value; }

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
