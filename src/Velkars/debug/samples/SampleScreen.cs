using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.UI;

namespace Velkars.Debug.Samples;

/// <summary>The parts every sample scene's screen starts from.</summary>
public static class SampleScreen
{
    /// <summary>A clickable canvas of the reference size (with the event system), with the menu's backdrop when asked.</summary>
    public static RectTransform Canvas(string name, int sortOrder = 0, bool backdrop = true)
    {
        Canvas canvas = ScreenParts.MakeCanvas(name, sortOrder);
        canvas.GameObject.AddComponent<Velkars.Engine.UI.Events.GraphicRaycaster>();
        if (Velkars.Engine.UI.Events.EventSystem.Current == null)
            Velkars.Engine.UI.Events.EventSystem.Create();
        var root = (RectTransform)canvas.Transform;
        if (backdrop)
            MenuLook.Backdrop(root);
        return root;
    }

    /// <summary>The note a sample scene shows, and the error it logs, when its start-up did not run (the run started elsewhere).</summary>
    public static void NotStarted(RectTransform root, string sceneName)
    {
        string note = NotStartedNote(sceneName);
        Log.Error(sceneName + ": the sample's start-up did not run; " + note);
        MenuLook.Label(root, "NotStarted", Vector2.Zero, new Vector2(1400, 80), note, 34, MenuLook.InkDim);
    }

    public static string NotStartedNote(string sceneName) => "This sample is set up when the run starts in it: --scene " + sceneName;
}
