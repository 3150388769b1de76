using Xunit;

namespace Velkars.Desktop.Tests;

/// <summary>From the placeholder menu into an offline survival battle: key 3 presses "Offline survival".</summary>
public sealed class SurvivalMenuRun : SceneRun
{
    public const int Width = 960, Height = 540;
    public const string Script =
        "1 focus on\n" +
        "1 mouse move 50% 50%\n" +
        "30 key tap Alpha3\n" +
        "60 mouse move 50% 50%\n";

    public SurvivalMenuRun()
    {
        string script = WriteScript("survival.txt", Script);
        Wave = ShotPath("wave");
        Run(150, "MainMenu", $"{Width}x{Height}", 560, "--seed", "2", "--input-script", script, "--screenshot-at", "500:" + Wave);
    }

    public string Wave { get; }
}

public class SurvivalWindowTests : IClassFixture<SurvivalMenuRun>
{
    private readonly SurvivalMenuRun _run;

    public SurvivalWindowTests(SurvivalMenuRun run) => _run = run;

    [Fact]
    public void The_survival_entry_starts_a_battle_whose_first_wave_comes_after_the_countdown()
    {
        Assert.True(_run.Result.ExitCode == 0, _run.Output);
        Assert.DoesNotContain("[exception]", _run.Output);
        int pressed = _run.Output.IndexOf("Menu: Offline survival pressed", StringComparison.Ordinal);
        int created = _run.Output.IndexOf("Battle: Falcon_plr created", StringComparison.Ordinal);
        int wave = _run.Output.IndexOf("Survival: wave 1 with 2 enemies", StringComparison.Ordinal);
        Assert.True(pressed >= 0 && created > pressed && wave > created, _run.Output);
        Assert.True(File.Exists(_run.Wave));
    }
}
