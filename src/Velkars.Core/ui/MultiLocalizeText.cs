/*
 * Joins the texts of several keys into one string and writes it to a Text, on Awake and again at
 * every enable, so a language changed while the object was off shows when it comes back.
 */
using System.Text;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Shared.App;

namespace Velkars.UI;

/// <summary>A label joined from the texts of several keys, composed when enabled.</summary>
public class MultiLocalizeText : Behaviour
{
    public string[] _keys = Array.Empty<string>();
    public string _separatorSymbol = " ";
    public Text? _textUI;
    private readonly StringBuilder _stringBuilder = new();

    protected override void Awake()
    {
        _textUI ??= GetComponent<Text>();
        Compose();
    }

    protected override void OnEnable() => Compose();

    public void Compose()
    {
        ILocalization? texts = ContainerHolder.Container.Resolve<ILocalization>();
        _stringBuilder.Clear();
        for (int i = 0; i < _keys.Length; i++)
        {
            if (i > 0)
                _stringBuilder.Append(_separatorSymbol);
            // Without a localization service, or when it gives null, the key itself is used.
            _stringBuilder.Append(texts?.Get(_keys[i]) ?? _keys[i]);
        }
        if (_textUI != null)
            _textUI.Value = _stringBuilder.ToString();
    }
}
