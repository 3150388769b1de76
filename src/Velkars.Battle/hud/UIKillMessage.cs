using Velkars.Engine.Core;
using Velkars.Engine.UI;

namespace Velkars.Hud;

/// <summary>A kill-box line.</summary>
public class UIKillMessage : Behaviour
{
    private static readonly WorldLocal<int> CntSlot = new(static () => default!, heldByHost: true);
    public static int cnt { get => CntSlot.Value; set => CntSlot.Value = value; }
    public Text? killMessage;

    protected override void Start()
    {
        GameObject.Name = cnt.ToString(System.Globalization.CultureInfo.InvariantCulture);
        cnt++;
    }

    /// <summary>The line's text: killer white, weapon red in brackets, victim white; without a weapon the victim is blue.</summary>
    public static string Format(string killer, string killed, string weapon) =>
        weapon.Length > 0 ? "[ffffff]" + killer + "[ff0000] [" + weapon + "] [ffffff]" + killed : "[ffffff]" + killer + "[0098ff] " + killed;

    public void SetKillMessage(string killer, string killed, string weapon)
    {
        if (killMessage != null)
            killMessage.Value = ToMarkup(Format(killer, killed, weapon));
    }

    /// <summary>The bracket colour codes ("[rrggbb]") as the text's colour markup, so the line shows in its colours.</summary>
    public static string ToMarkup(string line)
    {
        var sb = new System.Text.StringBuilder();
        bool open = false;
        int i = 0;
        while (i < line.Length)
        {
            if (line[i] == '[' && i + 7 < line.Length && line[i + 7] == ']' && line.Substring(i + 1, 6).All(Uri.IsHexDigit))
            {
                if (open)
                    sb.Append("</color>");
                sb.Append("<color=#").Append(line, i + 1, 6).Append('>');
                open = true;
                i += 8;
                continue;
            }
            sb.Append(line[i]);
            i++;
        }
        if (open)
            sb.Append("</color>");
        return sb.ToString();
    }
}
