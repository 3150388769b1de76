using System.Collections;
using System.Numerics;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Scenes;
using Velkars.Engine.UI;
using Velkars.Shared.App;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Store;
using Velkars.Sync.Commands;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Debug.Scenes;

/// <summary>
/// "SuperSimpleInapp": the minimal purchase scene. It replaces the root container with the few services a purchase
/// needs (purchaser, localisation, screen manager, command processor and a new player's state over the built-in
/// design, whose shop rows the test product grants), waits until the store has started and buys <see cref="ProductId"/>: the store window
/// opens, and Buy adds the product's hard currency to the new player's balance, shown on the screen.
/// </summary>
public class SuperSimpleInapp : Behaviour
{
    public const string SceneName = "SuperSimpleInapp";
    public const string ProductId = "velkars.hard.100";

    [NonSerialized] public Text? Balance;

    public static void Register() => SceneManager.Register(SceneName, Build);

    private static void Build(Scene scene)
    {
        Canvas canvas = ScreenParts.MakeCanvas("SuperSimpleInapp", 5);
        ScreenParts.Backdrop(canvas.Transform, "Background", new Color(0.1f, 0.13f, 0.2f));
        ScreenParts.Label(canvas.Transform, "Title", new Vector2(0, 440), new Vector2(1800, 90), "Minimal purchase test", 64, Color.White);
        var behaviour = canvas.GameObject.AddComponent<SuperSimpleInapp>();
        behaviour.Balance = ScreenParts.Label(canvas.Transform, "Balance", new Vector2(0, -440), new Vector2(1800, 80), "", 48,
            new Color(1f, 0.82f, 0.25f));
    }

    protected override void Start() => StartRoutine(Run());

    private IEnumerator Run()
    {
        var container = new Container();
        ContainerHolder.Container = container;
        container.RegisterSceneSingleton<Purchaser>(persistent: true);
        var localization = new BuiltInLocalization();
        container.RegisterInstance<LocalizationData>(localization);
        container.RegisterCustom<ILocalization>(() => container.Resolve<LocalizationData>()!);
        container.RegisterSceneSingleton<Gui>(persistent: false);
        CommandServices.Register(container);                        // the command processor and the modules of the running state

        var profile = new VelkarsDefaultStateFactory().MakeDefaultState(Guid.NewGuid());
        var engine = new SharedLogicCore(profile, BuiltInDefinitions.Load());
        engine.OnLogMessage = message => Log.Info("SL: " + message);
        container.RegisterInstance<SharedLogicCore>(engine);
        container.RegisterInstance<ISharedLogic>(engine);

        Purchaser purchaser = container.Resolve<Purchaser>()!;
        while (!purchaser.IsInitialized())
            yield return null;
        purchaser.BuyProductID(ProductId);
    }

    protected override void Update()
    {
        if (Balance == null || !ContainerHolder.Container.IsRegistred<ISharedLogic>())
            return;
        MoneyModule? money = ContainerHolder.Container.Resolve<ISharedLogic>()?.Container.Resolve<MoneyModule>();
        if (money != null)
            Balance.Value = "Hard currency: " + money.Hard + "   ·   Soft currency: " + money.Soft;
    }
}
