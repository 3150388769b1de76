/*
 * Shows a simple notice without going through the screen manager. Show makes sure a template
 * exists, instantiates it, fills in the texts, wires the buttons and hands the object to
 * AddToCanvas, which finds or creates a canvas and stretches the notice over it. The stock
 * template sets the component's fields while it is being built, and Show relies on them to find
 * the parts.
 */
using System.Numerics;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.UI;

/// <summary>A stand-alone notice (title, text, one button) outside the screen manager, from "Templates/PopUp".</summary>
public class PopUpMessage : Behaviour
{
    public const string TemplatePath = "Templates/PopUp";

    public Text? Title;
    public Text? Message;
    public Text? YesButtonText;
    public Button? YesButton;
    public Button? BackgroundButton;

    /// <summary>
    /// Returns null after logging an error when the template cannot be loaded or instantiated, or
    /// lacks this component; onClose is then never attached, so callers must not wait for it.
    /// </summary>
    public static PopUpMessage? Show(string title, string message, string ok, Action? onClose)
    {
        // Must come before the load below, which would otherwise find nothing unless a template
        // had been registered elsewhere.
        RegisterTemplate();
        if (Templates.Load(TemplatePath) == null)
        {
            Log.Error("Cannot load the template " + TemplatePath);
            return null;
        }
        GameObject? go = Templates.Instantiate(TemplatePath);
        if (go == null)
        {
            Log.Error("Failed to instantiate a popUp!");
            return null;
        }
        PopUpMessage? popUp = go.GetComponent<PopUpMessage>();
        if (popUp == null)
        {
            Log.Error("There is no " + nameof(PopUpMessage) + " on " + TemplatePath);
            return null;
        }
        // Each part is optional, since a template registered elsewhere may leave some fields
        // unset.
        if (popUp.Title != null) popUp.Title.Value = title;
        if (popUp.Message != null) popUp.Message.Value = message;
        if (popUp.YesButtonText != null) popUp.YesButtonText.Value = ok;
        // The button and the background get the same listeners, so onClose cannot tell which was
        // pressed. Without onClose a click only destroys the notice.
        foreach (Button? b in new[] { popUp.YesButton, popUp.BackgroundButton })
        {
            if (b == null)
                continue;
            if (onClose != null)
                b.OnClick.AddListener(onClose);
            b.OnClick.AddListener(popUp.DestroySelf);
        }
        AddToCanvas(go);
        return popUp;
    }

    public void DestroySelf() => Destroy(GameObject);

    /// <summary>Puts a pop-up over the whole of the first overlay canvas (else any canvas, else a new one).</summary>
    public static void AddToCanvas(GameObject gobject)
    {
        // Root canvases only: a nested one (a text field's, a ticking timer's) is a part of a screen.
        var canvases = EngineObject.FindObjectsOfType<Canvas>().Where(c => c.IsRootCanvas).ToArray();
        Canvas? canvas = canvases.FirstOrDefault(c => c.RenderMode == RenderMode.ScreenSpaceOverlay) ?? canvases.FirstOrDefault();
        if (canvas == null)
        {
            var go = new GameObject("Canvas", typeof(RectTransform));
            canvas = go.AddComponent<Canvas>();
        }
        // The cast requires the pop-up's root to have a RectTransform; a plain Transform would
        // throw here.
        var rt = (RectTransform)gobject.Transform;
        rt.SetParent(canvas.Transform, false);
        rt.LocalScale = Vector3.One;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        ScreenParts.Stretch(rt);
    }

    /// <summary>The stock look of "Templates/PopUp", registered unless a template exists.</summary>
    public static void RegisterTemplate()
    {
        if (Templates.IsRegistered(TemplatePath))
            return;
        Templates.Register(TemplatePath, () =>
        {
            // The root starts with zero size, because AddToCanvas stretches it once it has a
            // parent.
            var root = RectTransform.Create("PopUp", null, Vector2.Zero, Vector2.Zero);
            var dim = root.GameObject.AddComponent<Image>();
            dim.Color = new Color(0, 0, 0, 0.6f);
            var popUp = root.GameObject.AddComponent<PopUpMessage>();
            // The button sits on the root, the same object as the dimming image, so the whole
            // dimmed area acts as the background button.
            popUp.BackgroundButton = root.GameObject.AddComponent<Button>();
            popUp.BackgroundButton.Navigation = false;
            var panel = ScreenParts.Child<Image>(root, "Panel", Vector2.Zero, new Vector2(800, 420));
            panel.Color = MessageBoxTemplates.PanelColor;
            // Read as centres, the offsets stack without overlap in the 420 high panel: the title
            // spans 95 to 185, the message -70 to 90 and the button -195 to -85, within limits of
            // ±210.
            popUp.Title = ScreenParts.Label(panel.RectTransform, "Title", new Vector2(0, 140), new Vector2(760, 90), 52, MessageBoxTemplates.CaptionColor);
            popUp.Message = ScreenParts.Label(panel.RectTransform, "Message", new Vector2(0, 10), new Vector2(740, 160), 36, Color.White);
            popUp.YesButton = ScreenParts.Button(panel.RectTransform, "Yes", new Vector2(0, -140), MessageBoxTemplates.ButtonSize,
                MessageBoxTemplates.PositiveButton, out popUp.YesButtonText);
            // Makes Yes the answer that Return gives.
            popUp.YesButton.IsDefault = true;
            return root.GameObject;
        });
    }
}
