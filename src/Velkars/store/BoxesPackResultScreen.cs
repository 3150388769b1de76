/*
 * Builds a dialog in code and lays reward cards out on it in centred rows of five.
 * RegisterTemplate files Build under the screens path, and Build makes the canvas, the panel and
 * the container that Initialize later fills with cards. Initialize therefore has to run after
 * Build has set _container. The OK button calls Close, which hands the screen's GameObject to Gui.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Menu;
using Velkars.Shared.App;
using Velkars.Shared.Records.States;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Store;

/// <summary>The rewards of a pack of ten boxes, drawn as pack cards on the dialog layer.</summary>
public class BoxesPackResultScreen : Behaviour
{
    public const string TemplateName = nameof(BoxesPackResultScreen);

    public RectTransform? _container;
    public string _drawStyle = ChestsRewardVisualizer.PackItemStyle;

    public virtual void Initialize(List<ChestsRewardDef> rewards)
    {
        // Without a container or a registered visualizer the method returns quietly, and the
        // dialog stays up with no cards.
        if (_container == null || !ContainerHolder.Container.IsRegistred<ChestsRewardVisualizer>() ||
            ContainerHolder.Container.Resolve<ChestsRewardVisualizer>() is not { } visualizer)
            return;
        const int perRow = 5;
        Vector2 cell = RewardCardDrawer.PackItemSize + new Vector2(20, 24);
        // Integer division rounded up: 10 rewards give 2 rows, 11 give 3, and none give 0.
        int rows = (rewards.Count + perRow - 1) / perRow;
        for (int i = 0; i < rewards.Count; i++)
        {
            RectTransform view = visualizer.GetRewardView(rewards[i], _drawStyle);
            view.SetParent(_container, false);
            view.LocalRotation = Quaternion.Identity;
            view.LocalScale = Vector3.One;
            // The last row may be short and is centred by its own count. With 7 rewards, row 1
            // holds 2 cards, at -0.5 and +0.5 cells across; its height is (0.5 - 1) cells, half a
            // cell below centre.
            int inRow = Math.Min(perRow, rewards.Count - i / perRow * perRow);
            view.AnchoredPosition = new Vector2((i % perRow - (inRow - 1) / 2f) * cell.X, ((rows - 1) / 2f - i / perRow) * cell.Y);
        }
    }

    public virtual void Close()
    {
        if (ContainerHolder.Container.IsRegistred<Gui>())
            ContainerHolder.Container.Resolve<Gui>()?.Close(GameObject);
    }

    public static void RegisterTemplate()
    {
        // The check lets this be called repeatedly while registering the path only once.
        if (!Engine.Content.Templates.IsRegistered(Gui.ScreensPath + TemplateName))
            Engine.Content.Templates.Register(Gui.ScreensPath + TemplateName, Build);
    }

    public static GameObject Build()
    {
        Canvas canvas = ScreenParts.MakeCanvas(TemplateName, GuiScreenType.Dialog.Order);
        canvas.GameObject.AddComponent<Engine.UI.Events.GraphicRaycaster>();
        var root = (RectTransform)canvas.Transform;
        // The dimmer takes raycasts, so clicks beside the panel land on it.
        ScreenParts.Backdrop(root, "Dim", new Color(0f, 0f, 0f, 0.7f)).RaycastTarget = true;
        var panel = MenuLook.Panel(root, "Panel", Vector2.Zero, new Vector2(1340, 760));
        MenuLook.Label(panel.Transform, "Caption", new Vector2(0, 320), new Vector2(1000, 70), MenuTexts.Get("PackResults"), 46, MenuLook.Accent, bold: true);
        var screen = canvas.GameObject.AddComponent<BoxesPackResultScreen>();
        screen._container = RectTransform.Create("Rewards", panel.Transform, new Vector2(0, 0), new Vector2(1300, 560));
        var close = MenuLook.Button(panel.Transform, "CloseButton", MenuTexts.Get("OK"), new Vector2(0, -320), new Vector2(300, 84), MenuButtonStyle.Primary, 38);
        close.OnClick.AddListener(screen.Close);
        return canvas.GameObject;
    }
}
