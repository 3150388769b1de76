using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Progression;

/// <summary>
/// The countdown on the hub's DAILY button: under the button's label, the time until the next day of the daily
/// track can be claimed, counted on a <see cref="DailyTimer"/> that is set from the game clock each time the hub
/// shows. Empty while a day waits to be claimed (and without a player state).
/// </summary>
public class DailyButtonCountdown : Behaviour
{
    public Text? _text;
    public DailyTimer? _timer;
    public string TrackKey = DailyRewards.NormalType;

    public static readonly Color CountdownColor = new(1f, 0.85f, 0.45f);

    /// <summary>Adds the countdown and its clock to <paramref name="button"/>, along its bottom edge.</summary>
    public static DailyButtonCountdown Attach(Engine.UI.Controls.Button button, Vector2 buttonSize)
    {
        var text = ScreenParts.Label(button.Transform, "Countdown", new Vector2(0, -buttonSize.Y / 2 + 14), new Vector2(buttonSize.X, 26), 20, CountdownColor);
        var countdown = button.GameObject.AddComponent<DailyButtonCountdown>();
        countdown._text = text;
        countdown._timer = button.GameObject.AddComponent<DailyTimer>();
        return countdown;
    }

    protected override void OnEnable()
    {
        if (_timer == null)
            return;
        _timer.ResetTimer();
        _timer.timer = DailyRewardsServices.Now;
        _timer.StartTimer();
    }

    /// <summary>The time until the next day opens, or none while one waits (or the track is unknown).</summary>
    public TimeSpan? Remaining
    {
        get
        {
            if (_timer == null || DailyRewardsServices.Track(TrackKey) is not { } track || track.LastClaimedTime <= 0)
                return null;
            TimeSpan left = new DateTime(track.LastClaimedTime, DateTimeKind.Utc) + TimeSpan.FromDays(1) - _timer.GetCurrentTime();
            return left > TimeSpan.Zero ? left : null;
        }
    }

    // After the clock's own step of the frame.
    protected override void LateUpdate()
    {
        if (_text != null)
            _text.Value = Remaining is { } left ? DailyRewardsServices.Countdown(left) : "";
    }
}
