using Velkars.Engine.Core;

namespace Velkars.Hud;

/// <summary>The battle score table: a score panel and the fader behind it.</summary>
public class ScoreUiBehaviour : Behaviour
{
    public GameObject? scorePanel;
    public GameObject? faderPanel;

    /// <summary>The first score table that has woken and is not destroyed, on an active object; null without one.</summary>
    public static ScoreUiBehaviour? FirstActive() => LiveRegistry<ScoreUiBehaviour>.FirstActive();

    protected override void Awake() => LiveRegistry<ScoreUiBehaviour>.Add(this);

    protected override void OnDestroy() => LiveRegistry<ScoreUiBehaviour>.Remove(this);

    /// <summary>Shows or hides the score panel and its fader.</summary>
    public virtual void StateScorePanel(bool state)
    {
        if (scorePanel != null && scorePanel.ActiveSelf != state)
            scorePanel.SetActive(state);
        if (faderPanel != null && faderPanel.ActiveSelf != state)
            faderPanel.SetActive(state);
    }
}
