using System.Globalization;
using Velkars.Engine.Core;
using Velkars.Engine.IMGUI;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Graphics;

namespace Velkars.Debug.Tools;

/// <summary>
/// An on-screen panel for trying out the day-cycle sky found under <see cref="skyRoot"/>: the sky's time of day
/// as "Game Time: hh:mm:ss", the length of a sky day in real seconds with a slider (90 s to a whole day), and a
/// button that switches the sky off ("Disable Sky": the parts under this object that are not lights, and the sun
/// and moon billboards) and on again ("Enable Sky").
/// </summary>
public class SkyDemoGUI : Behaviour
{
    public const float SecondsPerDay = 86400f;
    public const float ShortestDay = 90f;
    public const float LabelWidth = 200f;

    /// <summary>Where the panel stands (screen pixels from the upper left).</summary>
    public static readonly Rect Panel = new(10, 10, 220, 120);

    public GUISkin? guiSkin;
    public Color guiColor = Color.White;
    public Transform? skyRoot;
    public bool hidden;
    public MobileSkySystem? skyScript;
    public Transform? t;

    protected override void Start()
    {
        t = Transform;
        skyRoot ??= t;
        skyScript = skyRoot.GetComponentInChildren<MobileSkySystem>(includeInactive: true);
    }

    /// <summary>"Game Time: " and the sky's time of day (a fraction of the day) as hours, minutes and seconds.</summary>
    public static string GameTimeText(float time)
    {
        double s = time * (double)SecondsPerDay;
        double hours = Math.Floor(s / 3600), minutes = Math.Floor(s % 3600 / 60), seconds = Math.Floor(s % 60);
        return "Game Time: " + Two(hours) + ":" + Two(minutes) + ":" + Two(seconds);
    }

    private static string Two(double v) => v < 10 && v >= 0 ? "0" + v.ToString("0", CultureInfo.InvariantCulture) : v.ToString("0", CultureInfo.InvariantCulture);

    public static string DayDurationText(float dayInterval) => "Day Duration: " + dayInterval.ToString("0", CultureInfo.InvariantCulture);

    protected override void OnGUI()
    {
        if (skyScript == null)
            return;
        GUISkin previousSkin = GUI.Skin;
        Color previousColor = GUI.Color;
        if (guiSkin != null)
            GUI.Skin = guiSkin;
        GUI.Color = guiColor;
        GUILayout.BeginArea(Panel, GUIContent.None, GUI.Skin.Box);
        GUILayout.Label(GameTimeText(skyScript.time), GUILayout.Width(LabelWidth));
        GUILayout.Label(DayDurationText(skyScript.dayInterval));
        skyScript.dayInterval = GUILayout.HorizontalSlider(skyScript.dayInterval, ShortestDay, SecondsPerDay, GUILayout.Width(LabelWidth));
        if (!hidden)
        {
            if (GUILayout.Button("Disable Sky"))
                SetSkyShown(false);
        }
        else if (GUILayout.Button("Enable Sky"))
        {
            SetSkyShown(true);
        }
        GUILayout.EndArea();
        GUI.Color = previousColor;
        GUI.Skin = previousSkin;
    }

    /// <summary>Switches the sky's parts on or off: the children of this object without a light, and the sun and moon billboards.</summary>
    public void SetSkyShown(bool shown)
    {
        if (t != null)
        {
            for (int i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i).GameObject;
                if (child.GetComponent<Light>() == null)
                    child.SetActive(shown);
            }
        }
        skyScript?.sunBillboard?.GameObject.SetActive(shown);
        skyScript?.moonBillboard?.GameObject.SetActive(shown);
        hidden = !shown;
        Log.Info(shown ? "Sky demo: sky enabled" : "Sky demo: sky disabled");
    }
}
