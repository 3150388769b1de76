using System.Numerics;
using Velkars.Battle.Leave;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.UI;
using Velkars.Shared.App;
using Velkars.UI;

namespace Velkars.Hud;

/// <summary>The result banner across the battle screen at the end of an offline battle.</summary>
public class UiWinStatus : Behaviour
{
    public static readonly Color WinColor = new(1f, 0.85f, 0.3f);
    public static readonly Color LoseColor = new(0.95f, 0.3f, 0.3f);

    public Text? _missioNStatusText;
    public Text? _returnText;
    /// <summary>Played at the main camera when the battle is won (none: silent).</summary>
    public AudioClip? _winSound;

    private static AudioClip? _fanfare;
    /// <summary>The victory sound: a bright rising sweep.</summary>
    public static AudioClip Fanfare => _fanfare ??= AudioSynth.Sweep("win_fanfare", 440f, 880f, 0.9f, Waveform.Triangle, volume: 0.4f);

    /// <summary>The status shown last, or none.</summary>
    [NonSerialized] public MissionStatus? Shown;

    /// <summary>The status and return terms of a status value (an unknown value reads as a completed mission).</summary>
    public static (string Status, string Return) TermsOf(int status) => status switch
    {
        (int)MissionStatus.FAILED => ("Mission Failed", "returning to lobby...."),
        (int)MissionStatus.RAID_WIN => ("RaidWinMessage", "RaidWinReturnMessage"),
        (int)MissionStatus.RAID_LOSE => ("RaidLoseMessage", "returning to lobby...."),
        _ => ("Mission Completed", "returning to lobby...."),
    };

    public const int StandaloneSortOrder = 500;

    /// <summary>
    /// Shows the result banner: the battle canvas's through its HUD controller, or, in a scene without one, a
    /// banner on its own canvas (replacing one shown before).
    /// </summary>
    public static UiWinStatus ShowResult(int status)
    {
        if (HudSystemController.instance is { _UiWinStatus: { } banner } hud && IsValid(hud) && IsValid(banner))
        {
            hud.PlayWinEffect(status);
            return banner;
        }
        foreach (var old in FindObjectsOfType<UiWinStatus>())
            if (old.GameObject.Name == StandaloneName)
                Destroy(old.GameObject);
        var canvas = ScreenParts.MakeCanvas(StandaloneName, StandaloneSortOrder);
        var standalone = canvas.GameObject.AddComponent<UiWinStatus>();
        ScreenParts.Child<Image>(canvas.Transform, "Band", Vector2.Zero, new Vector2(1920, 240)).Color = new Color(0.03f, 0.04f, 0.08f, 0.85f);
        standalone._missioNStatusText = ScreenParts.Label(canvas.Transform, "Status", new Vector2(0, 24), new Vector2(1600, 140), "", 96, WinColor);
        standalone._returnText = ScreenParts.Label(canvas.Transform, "Return", new Vector2(0, -80), new Vector2(1200, 50), "", 32, Color.White);
        standalone._winSound = Fanfare;
        standalone.Show(status);
        return standalone;
    }

    private const string StandaloneName = "ResultBanner";

    public void Show(int status)
    {
        var texts = ContainerHolder.Container.Resolve<ILocalization>();
        var (statusTerm, returnTerm) = TermsOf(status);
        bool won = status is not ((int)MissionStatus.FAILED or (int)MissionStatus.RAID_LOSE);
        Shown = Enum.IsDefined(typeof(MissionStatus), status) ? (MissionStatus)status : MissionStatus.WIN;
        if (_missioNStatusText != null)
        {
            _missioNStatusText.Value = texts?.Get(statusTerm) ?? statusTerm;
            _missioNStatusText.Color = won ? WinColor : LoseColor;
        }
        if (_returnText != null)
            _returnText.Value = texts?.Get(returnTerm) ?? returnTerm;
        if (status == (int)MissionStatus.WIN && _winSound != null && Velkars.Menu.KR_AudioSys.instance is { } audio
            && audio.mainCamera is { } camera)
            audio.Play(_winSound, camera.Transform, 1f, 1f, true, false);
    }
}
