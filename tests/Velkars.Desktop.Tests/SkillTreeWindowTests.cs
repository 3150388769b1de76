using System.Globalization;
using System.Numerics;
using Velkars.Debug.Scenes;
using Velkars.Progression.Skills;

namespace Velkars.Desktop.Tests;

/// <summary>
/// "SkillTree" played with the mouse: the "Dazzler" item chosen, L for a level-up's three points, IMPROVE (cost 2), then
/// "+" and OK for the advert, watched to its end for one more point, and IMPROVE again; screenshots before and after.
/// </summary>
public sealed class SkillTreeRun : SceneRun
{
    public const int Dazzler = 9;
    public const int Width = 1280, Height = 720;

    /// <summary>A reference position as the input script's "x% y%" (from the lower left).</summary>
    public static string At(Vector2 reference)
    {
        float scale = Height / 1080f;
        float x = (Width / 2f + reference.X * scale) / Width * 100, y = (Height / 2f + reference.Y * scale) / Height * 100;
        return x.ToString("0.##", CultureInfo.InvariantCulture) + "% " + y.ToString("0.##", CultureInfo.InvariantCulture) + "%";
    }

    private static string Click(string when, Vector2 where) => $"{when} mouse move {At(where)}\n{when} mouse click 0\n";

    public SkillTreeRun()
    {
        string script =
            "1 focus on\n" +
            Click("0.5s", SkillTreeScene.ItemCentre(Dazzler)) +
            "1s key tap L\n" +
            Click("1.5s", SkillTreeScene.IncreaseButton) +
            Click("2s", SkillTreeScene.PointsButton) +
            Click("2.5s", new Vector2(-180, -110)) +    // OK on the advert panel
            Click("9s", SkillTreeScene.IncreaseButton) +
            "9.2s mouse move 50% 2%\n";
        Before = ShotPath("skill-tree-before");
        After = ShotPath("skill-tree-after");
        Run(120, SkillTreeScene.Name, $"{Width}x{Height}", 500, "--input-script", WriteScript("skills.txt", script),
            "--screenshot-at", "40:" + Before, "--screenshot-at", "490:" + After);
    }

    public string Before { get; }
    public string After { get; }
}

[Trait("WindowGroup", "2")]
public class SkillTreeWindowTests : IClassFixture<SkillTreeRun>
{
    private readonly SkillTreeRun _run;

    public SkillTreeWindowTests(SkillTreeRun run)
    {
        _run = run;
        Assert.True(run.Result.ExitCode == 0, run.Output);
        Assert.DoesNotContain("[exception]", run.Output);
        Assert.DoesNotContain("[error]", run.Output);
    }

    private static bool Green((byte R, byte G, byte B, byte A) p) => p.G > 150 && p.R < 130 && p.B < 130;

    private static int LitMarks(PngImage png, int item) =>
        Enumerable.Range(0, SkillSystemSettings.SKILL_MAX_LEVEL)
            .Count(l => Green(ReferenceShot.At(png, SkillTreeScene.ItemCentre(item) + new Vector2(-48 + l * 24, -56))));

    [Fact]
    public void Points_from_a_level_up_and_a_watched_advert_raise_a_skill_twice()
    {
        string log = _run.Output;
        Assert.Contains("Skill points after a level-up: 3", log);
        Assert.Contains("Adverts: local advert watched", log);
        Assert.Contains("Skill point for an advert: 2", log);
        Assert.Equal(2, log.Split("On Increse Level Succes").Length - 1);

        var before = PngImage.Load(_run.Before);
        var after = PngImage.Load(_run.After);
        Assert.Equal(0, LitMarks(before, SkillTreeRun.Dazzler));
        Assert.Equal(2, LitMarks(after, SkillTreeRun.Dazzler));
        Assert.Equal(0, LitMarks(after, 0));
        // The chosen skill's icon shows in the info area, in full colour once unlocked: a violet ring.
        Assert.True(ReferenceShot.Count(after, SkillTreeScene.InfoPanel + new Vector2(0, 290), new Vector2(85, 85),
            p => p.R > 150 && p.B > 180 && p.G < 170) > 200);
    }
}
