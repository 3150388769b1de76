using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.UI;
using Velkars.UI;

namespace Velkars.Chat;

/// <summary>
/// One row of the menu chat: the author label, the message text, the premium icon and the border, coloured as the
/// player's own row or another's.
/// </summary>
public class MainMenuUiChatMessage : Behaviour
{
    /// <summary>The premium mark a premium sender's client puts at the end of the text.</summary>
    public const char PremiumMessageMarkChar = '\u16ED';

    public GameObject? _premiumIcon;
    public Text? _textMessage;
    public Image? borderBackgroundImg;
    public Text? playerName;
    public Color myMessageColor = Color.Cyan;
    public Color basicBorderColor = new(0.32f, 0.46f, 0.68f, 0.9f);
    public bool isMyMessage;
    public Color _myMessageNameChatColor = Color.White;
    public Color _enemyNameChatColor = Color.Yellow;
    public bool isPremiumMessage;
    public string _message = "";
    /// <summary>The time label (local short time); may be absent.</summary>
    public Text? _timeLabel;

    public bool IsMyMessage
    {
        get => isMyMessage;
        set
        {
            isMyMessage = value;
            if (borderBackgroundImg != null)
                borderBackgroundImg.Color = value ? myMessageColor : basicBorderColor;
            if (playerName != null)
                playerName.Color = value ? _myMessageNameChatColor : _enemyNameChatColor;
        }
    }

    /// <summary>Sets the author label.</summary>
    public string PlayerName
    {
        set
        {
            if (playerName != null)
                TermLabel.Plain(playerName, value ?? "");
        }
    }

    public string Message
    {
        get => _message;
        set
        {
            _message = value ?? "";
            Refresh();
        }
    }

    /// <summary>Sets the time label.</summary>
    public string Time
    {
        set
        {
            if (_timeLabel != null)
                _timeLabel.Value = value ?? "";
        }
    }

    /// <summary>Shows the text; a text with the premium mark shows the premium icon and a blank in place of the mark.</summary>
    public void SetMessage(string message)
    {
        message ??= "";
        isPremiumMessage = IsMessageFromPremiumPlayer(message);
        _message = isPremiumMessage ? message.Replace(PremiumMessageMarkChar, ' ') : message;
        Refresh();
    }

    /// <summary>Shows the older "name say: message" form; the mark shows the icon but stays in the text.</summary>
    public void SetMessage(string playerName, string message)
    {
        message ??= "";
        _message = "<color=orange>" + playerName + "</color> <color=grey>say</color>: " + message;
        if (_textMessage != null)
            _textMessage.Value = _message;
        _premiumIcon?.SetActive(IsMessageFromPremiumPlayer(message));
    }

    public void MarkMessageStrokeByColor(Color color)
    {
        if (borderBackgroundImg != null)
            borderBackgroundImg.Color = color;
    }

    public static bool IsMessageFromPremiumPlayer(string? message) => message != null && message.Contains(PremiumMessageMarkChar);

    public static string MarkMessageAsPremium(string message) => message + PremiumMessageMarkChar;

    private void Refresh()
    {
        if (_textMessage != null)
            _textMessage.Value = _message;
        _premiumIcon?.SetActive(isPremiumMessage);
    }
}
