using System.Globalization;
using Velkars.Menu;

namespace Velkars.Debug.InGame;

/// <summary>
/// Checks the raid intro dialog's progress slider: set up for <see cref="raidLvl"/> and <see cref="raidProgress"/>,
/// it must stand at progress × N + (level mod 2), N being the slider's maximum less the shown progress points,
/// rounded to even.
/// </summary>
public class RadeIntroDialogTest : SceneObjectTestBase
{
    public HQRaidIntroDialog? _hqRaidIntroDialog;
    public int raidLvl;
    public float raidProgress;

    public override void RunTests()
    {
        _hqRaidIntroDialog = FindObjectOfType<HQRaidIntroDialog>(includeInactive: true);
        if (_hqRaidIntroDialog == null)
        {
            TestFailed("HQRaidDialog instance not found!");
            return;
        }
        _hqRaidIntroDialog.InitiaideSliderByLevel_TEST(raidLvl, raidProgress);
        if (_hqRaidIntroDialog.ProgressSlider is not { } slider)
        {
            TestFailed("HQRaidDialog has no progress slider!");
            return;
        }
        float expected = Expected(raidLvl, raidProgress, HQRaidIntroDialog.SLIDER_MAX_VALUE, _hqRaidIntroDialog.ActiveProgressPoints);
        float got = slider.Value;
        string text = string.Format(CultureInfo.InvariantCulture, "Expected: {0}, Got: {1}", expected, got);
        if (Approximately(expected, got))
            TestCompleted("Values is correct! " + text);
        else
            TestFailed("Values is NOT correct! " + text);
    }

    /// <summary>progress × N + level mod 2 (the remainder keeps the level's sign), N = round-to-even of max − points.</summary>
    public static float Expected(int level, float progress, float sliderMax, int activePoints)
    {
        int n = (int)MathF.Round(sliderMax - activePoints, MidpointRounding.ToEven);
        return progress * n + level % 2;
    }

    /// <summary>Equal within a millionth of the larger magnitude, or within eight of the smallest positive float near zero.</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1E-06f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
