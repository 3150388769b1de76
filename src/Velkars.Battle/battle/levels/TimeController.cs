using System.Collections;
using System.Globalization;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;

namespace Velkars.Battle.Levels;

public enum TimerOptionsEnum
{
    Decrement = 0,
    Increment = 1,
}

public enum TimerDisplayOptionsEnum
{
    Standart = 0,
    RedLabelOnCriticalPeriod = 1,
}

/// <summary>
/// A scene timer that counts down or up once per second of game time: every step sends "OnTimeTick" (with the
/// value) to <see cref="TickCallback"/>, a countdown reaching 0 sends "TimeExpired" to <see cref="OnTimeExpired"/>;
/// tick, critical-tick and expiry sounds play through the main camera's audio source.
/// </summary>
public class TimeController : Behaviour
{
    public const string TimeExpired = "TimeExpired";
    public const string OnTimeTick = "OnTimeTick";
    public const float TickPeriod = 1f;
    public const float TickedCriticalPeriod = 10f;
    private const float MaxValue = 2147483648f;

    /// <summary>Keep running; when cleared the timer stops at its next step.</summary>
    public bool StrartOnStop = true;
    /// <summary>Start by itself when the scene starts.</summary>
    public bool StartOnPlay;
    public float DurationTime;
    public TimerOptionsEnum TimerOptions = TimerOptionsEnum.Decrement;
    public TimerDisplayOptionsEnum TimerDisplayOptions = TimerDisplayOptionsEnum.Standart;
    public List<GameObject?> TickCallback = new();
    public List<GameObject?> OnTimeExpired = new();
    public AudioClip? CriticalTickSound;
    public AudioClip? TickSound;
    public AudioClip? TimeExpiredSound;

    /// <summary>The timer routine is running.</summary>
    public bool TimerIsGoing { get; private set; }

    /// <summary>The colour a label of this timer should use: red in a countdown's last 10 s when asked for.</summary>
    public Color TimerLabelColor { get; private set; } = Color.White;

    /// <summary>Raised with each clip the timer plays (tests and a silent host read it).</summary>
    public event Action<AudioClip> SoundPlayed = delegate { };

    protected override void Start()
    {
        if (StartOnPlay)
            StartTimer(DurationTime, TimerOptions);
    }

    /// <summary>Sets the value and direction; starts the routine when it counts up or has time left and is not running.</summary>
    public void StartTimer(float duration, TimerOptionsEnum option)
    {
        DurationTime = duration;
        TimerOptions = option;
        if ((option == TimerOptionsEnum.Increment || duration > 0f) && !TimerIsGoing)
        {
            TimerIsGoing = true;
            StartRoutine(Run());
        }
    }

    /// <summary>The timer's value as "mm:ss".</summary>
    public string GetTime() => ComputeStringWithTime(DurationTime);

    /// <summary>The minutes and seconds of <paramref name="seconds"/> (rounded to the millisecond) as "mm:ss"; hours are not shown.</summary>
    public static string ComputeStringWithTime(float seconds)
    {
        var span = TimeSpan.FromMilliseconds(Math.Round(seconds * 1000.0));
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", span.Minutes, span.Seconds);
    }

    private IEnumerator Run()
    {
        TimerIsGoing = true;
        while (StrartOnStop)
        {
            yield return new WaitForSeconds(TickPeriod);
            bool criticalPlayed = false;
            if (TimerOptions == TimerOptionsEnum.Increment)
            {
                DurationTime = Math.Clamp(DurationTime + 1f, 0f, MaxValue);
            }
            else
            {
                DurationTime = Math.Clamp(DurationTime - 1f, 0f, MaxValue);
                TimerLabelColor = Color.White;
                if (TimerDisplayOptions == TimerDisplayOptionsEnum.RedLabelOnCriticalPeriod && DurationTime <= TickedCriticalPeriod)
                {
                    TimerLabelColor = Color.Red;
                    criticalPlayed = Play(CriticalTickSound);
                }
                if (DurationTime <= 0f)
                {
                    foreach (var target in OnTimeExpired)
                    {
                        if (target != null)
                            target.SendMessage(TimeExpired);
                    }
                    TimerIsGoing = false;
                    Play(TimeExpiredSound);
                    yield break;
                }
            }
            foreach (var target in TickCallback)
            {
                if (target != null)
                    target.SendMessage(OnTimeTick, DurationTime);
            }
            if (!criticalPlayed)
                Play(TickSound);
        }
        TimerIsGoing = false;
    }

    private bool Play(AudioClip? clip)
    {
        if (clip == null)
            return false;
        Camera.Main?.GetComponent<AudioSource>()?.PlayOneShot(clip);
        SoundPlayed(clip);
        return true;
    }
}
