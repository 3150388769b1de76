using System.Globalization;
using Velkars.Debug.Samples.Chests;
using Velkars.Engine.UI;
using Velkars.Progression;
using Velkars.Shared.App;
using Velkars.Shared.SharedLogic.Modules;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Debug.Samples.DailyRewards;

/// <summary>
/// The sample's day card: the reward drawn like every sample reward, with "Day n" over it and the background in the
/// day's colour, lit while the day can be claimed and dimmed once it was. The day's colours are faint tints (alpha
/// 0.1), which text cannot be read in: the name and amount take an opaque, lightened shade of the same colour.
/// </summary>
public class DailyRewardDrawerExample : ChestsRewardDrawerExample, IDailyRewardItem
{
    public Text? _txtDay;
    public Image? _imgBackground;
    public Color _availableColor = Color.White;
    public Color _claimedColor = Color.White;

    public virtual void SetData(DailyRewardsVisualData data)
    {
        ContainerHolder.Container.BuildUp(this);
        _txtDay!.Value = Localized("Day") + " " + data.Day.ToString(CultureInfo.InvariantCulture);
        Color ink = TextShade(data.Color);
        _name!.Color = ink;
        _amount!.Color = ink;
        _imgBackground!.Color = data.Color;
        if (data.IsAvailable)
            _imgBackground.Color = _availableColor;
        // A day both available and claimed shows as claimed.
        if (data.IsClaimed)
            _imgBackground.Color = _claimedColor;
    }

    /// <summary>A colour text can be read in on the dark card: the hue opaque, a little more than a third of the way to white.</summary>
    public static Color TextShade(Color color) => Color.Lerp(color with { A = 1f }, Color.White, 0.4f);
}
