using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Tweens;
using Velkars.Engine.UI;
using Velkars.Shared.App;

namespace Velkars.Battle.Rounds;

/// <summary>The big countdown digits before a round; each new value pulses, in real time whatever the time scale.</summary>
public class CompetitionRoundBeginCountdown : Behaviour
{
    [Dependency] private Competition? _competition = null;

    public Text? _text;
    [NonSerialized] private Tween? _countdownTextTween;

    public Competition? Competition => _competition;

    protected override void Awake()
    {
        if (ContainerHolder.Container.IsRegistred<Competition>())
            ContainerHolder.Container.BuildUp(this);
    }

    public void SetCountdownTick(string text) => ChangeWithTween(ref _countdownTextTween, _text, text, 0f);

    /// <summary>
    /// Only when the label does not show <paramref name="text"/> already: shows it, stops the running pulse and
    /// starts a new one: after <paramref name="delay"/> s the label grows to 1.5 in 0.05 s and shrinks back in 0.2 s.
    /// </summary>
    public static void ChangeWithTween(ref Tween? pulse, Text? label, string text, float delay)
    {
        if (label == null || label.Value == text)
            return;
        label.Value = text;
        pulse?.Kill();
        var transform = label.Transform;
        transform.LocalScale = Vector3.One;
        pulse = Tweening.Sequence()
            .Append(transform.TweenScale(1.5f, 0.05f))
            .Append(transform.TweenScale(1f, 0.2f))
            .SetDelay(delay)
            .SetUpdate(true);
    }

    /// <summary>The running pulse, or none.</summary>
    public Tween? Pulse => _countdownTextTween;

    protected override void OnDestroy() => _countdownTextTween?.Kill();
}
