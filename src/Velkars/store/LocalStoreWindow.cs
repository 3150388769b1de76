using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Events;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Store;

/// <summary>
/// The local store's purchase window, drawn over everything as a phone store's payment sheet would be: it says
/// that it is the desktop's local store and no money is taken, names the product and its price, and offers Buy
/// (Return), Cancel (Escape) and the store's failures (declined card, unavailable product, store error, payment
/// later). It reports one answer and closes.
/// </summary>
public class LocalStoreWindow : Behaviour, ILocalStoreUi
{
    public const int SortOrder = 2000;
    public const string LocalNotice = "LOCAL STORE  ·  desktop stand-in, no real payment is made";
    public static readonly Vector2 PanelSize = new(1180, 720);
    public static readonly Color PanelColor = new(0.96f, 0.97f, 0.99f);
    public static readonly Color HeaderColor = new(0.16f, 0.2f, 0.3f);
    public static readonly Color BuyColor = new(0.13f, 0.55f, 0.27f);
    public static readonly Color CancelColor = new(0.42f, 0.46f, 0.54f);
    public static readonly Color FailureColor = new(0.62f, 0.3f, 0.22f);

    /// <summary>The answers offered, in button order, with their labels.</summary>
    public static readonly (LocalStoreAnswer Answer, string Label)[] FailureButtons =
    {
        (LocalStoreAnswer.Declined, "Card declined"),
        (LocalStoreAnswer.Unavailable, "Unavailable"),
        (LocalStoreAnswer.StoreError, "Store error"),
        (LocalStoreAnswer.PayLater, "Pay later"),
    };

    [NonSerialized] private Action<LocalStoreAnswer>? _answer;
    [NonSerialized] private bool _answered;

    /// <summary>The window's texts, for tests: product title, price.</summary>
    [NonSerialized] public Text? Title, Price;

    /// <summary>The window now open, if any.</summary>
    private static readonly WorldLocal<LocalStoreWindow?> CurrentSlot = new(static () => default!, heldByHost: true);
    public static LocalStoreWindow? Current { get => CurrentSlot.Value; private set => CurrentSlot.Value = value; }

    /// <summary>Opens a window for <paramref name="product"/> (the store calls it through <see cref="ILocalStoreUi"/>).</summary>
    public void Show(StoreProduct product, string storeName, Action<LocalStoreAnswer> answer) => Open(product, answer);

    /// <summary>The presenter the local store uses: each purchase opens a new window.</summary>
    public sealed class Presenter : ILocalStoreUi
    {
        public void Show(StoreProduct product, string storeName, Action<LocalStoreAnswer> answer) => Open(product, answer);
    }

    public static LocalStoreWindow Open(StoreProduct product, Action<LocalStoreAnswer> answer)
    {
        Canvas canvas = ScreenParts.MakeCanvas("LocalStoreWindow", SortOrder);
        canvas.GameObject.AddComponent<GraphicRaycaster>();
        if (EventSystem.Current == null)
            EventSystem.Create();
        var window = canvas.GameObject.AddComponent<LocalStoreWindow>();
        // The window takes the keys while it is open: Return buys, Escape cancels, nothing reaches the store under it.
        canvas.GameObject.AddComponent<ModalScope>().Cancelled = () => window.Answer(LocalStoreAnswer.Cancel);
        window._answer = answer;
        window.Build(canvas.Transform, product);
        Current = window;
        Log.Info("Local store window: " + product.definition.id + " for " + (product.metadata?.localizedPriceString ?? "?"));
        return window;
    }

    private void Build(Transform root, StoreProduct product)
    {
        ScreenParts.Backdrop(root, "Dim", new Color(0, 0, 0, 0.72f));
        var panel = ScreenParts.Child<Image>(root, "Panel", Vector2.Zero, PanelSize);
        panel.Color = PanelColor;
        var header = ScreenParts.Child<Image>(panel.Transform, "Header", new Vector2(0, PanelSize.Y / 2 - 50), new Vector2(PanelSize.X, 100));
        header.Color = HeaderColor;
        ScreenParts.Label(header.Transform, "Notice", Vector2.Zero, new Vector2(PanelSize.X - 60, 90), LocalNotice, 34, Color.White);

        var ink = new Color(0.1f, 0.12f, 0.16f);
        var dim = new Color(0.35f, 0.38f, 0.45f);
        ScreenParts.Label(panel.Transform, "Question", new Vector2(0, 190), new Vector2(1000, 50), "Confirm your purchase", 32, dim);
        Title = ScreenParts.Label(panel.Transform, "Title", new Vector2(0, 120), new Vector2(1060, 80),
            product.metadata?.localizedTitle is { Length: > 0 } t ? t : product.definition.id, 60, ink);
        ScreenParts.Label(panel.Transform, "Description", new Vector2(0, 50), new Vector2(1000, 60),
            product.metadata?.localizedDescription ?? "", 32, dim);
        Price = ScreenParts.Label(panel.Transform, "Price", new Vector2(0, -30), new Vector2(1000, 90),
            ShownPrice(product), 72, BuyColor);

        Button buy = MakeButton(panel.Transform, "Buy", "Buy", new Vector2(190, -150), new Vector2(340, 100), BuyColor, 44, LocalStoreAnswer.Buy);
        buy.IsDefault = true;
        MakeButton(panel.Transform, "Cancel", "Cancel", new Vector2(-190, -150), new Vector2(340, 100), CancelColor, 44, LocalStoreAnswer.Cancel);

        ScreenParts.Label(panel.Transform, "FailuresCaption", new Vector2(0, -235), new Vector2(1000, 40), "Try a store failure:", 26, dim);
        float step = 270;
        float x0 = -step * (FailureButtons.Length - 1) / 2f;
        for (int i = 0; i < FailureButtons.Length; i++)
        {
            var (answer, label) = FailureButtons[i];
            MakeButton(panel.Transform, answer.ToString(), label, new Vector2(x0 + i * step, -300), new Vector2(250, 70), FailureColor, 28, answer);
        }
    }

    private Button MakeButton(Transform parent, string name, string label, Vector2 position, Vector2 size, Color color, int fontSize,
        LocalStoreAnswer answer)
    {
        var button = ScreenParts.Button(parent, name, position, size, color, out var text, value: label);
        text!.FontSize = fontSize;
        button.Colors = new ColorBlock
        {
            NormalColor = new Color(0.88f, 0.88f, 0.88f),
            HighlightedColor = Color.White,
            PressedColor = new Color(0.6f, 0.6f, 0.6f),
            SelectedColor = Color.White,
            DisabledColor = new Color(0.6f, 0.6f, 0.6f, 0.5f),
            ColorMultiplier = 1,
            FadeDuration = 0.08f,
        };
        button.OnClick.AddListener(() => Answer(answer));
        return button;
    }

    /// <summary>The product's price as the bank shows it, in the current language's number format ("4,99 EUR" in German).</summary>
    private static string ShownPrice(StoreProduct product) =>
        product.metadata is { } m ? Purchaser.FormatPrice(m.localizedPrice, m.isoCurrencyCode, NumberTexts.Format) : "";

    /// <summary>Answers the store once and closes the window.</summary>
    public void Answer(LocalStoreAnswer answer)
    {
        if (_answered)
            return;
        _answered = true;
        Log.Info("Local store window: " + answer);
        if (ReferenceEquals(Current, this))
            Current = null;
        Destroy(GameObject);
        _answer?.Invoke(answer);
    }
}
