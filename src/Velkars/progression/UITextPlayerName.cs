using Velkars.UI;

namespace Velkars.Progression;

/// <summary>A label that shows the player's display name each time it is enabled.</summary>
public class UITextPlayerName : UITextAttacherBase
{
    public string CurrentPlayerName
    {
        get => textUI?.Value ?? "";
        set
        {
            if (textUI != null)
                TermLabel.Plain(textUI, value);
        }
    }

    protected override void OnEnable() => UpdateName();

    /// <summary>Shows the player's display name while the name service exists; leaves the label as it is otherwise.</summary>
    public void UpdateName()
    {
        if (PlayerName.Current is { } name)
            CurrentPlayerName = name.Name;
    }
}
