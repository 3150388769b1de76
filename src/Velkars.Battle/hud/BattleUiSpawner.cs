using Velkars.Battle;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Shared.App;
using Velkars.UI;

namespace Velkars.Hud;

/// <summary>Opens the battle canvas on the permanent layer when the battle scene starts and closes it when it ends.</summary>
public class BattleUiSpawner : Behaviour
{
    public const string DefaultTemplateName = "BattleUi";

    /// <summary>The canvas opened when the edition's templates name none (the helicopter edition sets its own before start-up).</summary>
    private static readonly WorldLocal<string> EditionTemplateNameSlot = new(static () => DefaultTemplateName, heldByHost: true);
    public static string EditionTemplateName { get => EditionTemplateNameSlot.Value; set => EditionTemplateNameSlot.Value = value; }

    [Dependency] private GameDependentTemplates? _gameDependentTemplates = null;
    [Dependency] private Gui? _gui = null;

    /// <summary>The battle canvas the spawner opened, or none.</summary>
    private static readonly WorldLocal<BattleUi?> BattleUiSlot = new(static () => default!, heldByHost: true);
    public static BattleUi? BattleUi { get => BattleUiSlot.Value; set => BattleUiSlot.Value = value; }

    protected override void Awake()
    {
        EnsureServices(ContainerHolder.Container);
        ContainerHolder.Container.BuildUp(this);
        BattleUiTemplates.Register();
        CopterHudTemplates.Register();
        Velkars.Battle.Rounds.CompetitionTemplates.Register();
        string template = _gameDependentTemplates?.BattleUiTemplate is { } custom ? custom.Name : EditionTemplateName;
        if (_gui == null)
        {
            Log.Error("Battle canvas: no screen manager to open it");
            return;
        }
        BattleUi = _gui.Show<BattleUi>(template, GuiScreenType.Permanent, false);
    }

    /// <summary>
    /// The services the battle canvas needs, registered only where start-up has not done it (a battle scene
    /// started on its own, as tests and the test scenes do).
    /// </summary>
    public static void EnsureServices(Container container)
    {
        if (!container.IsRegistred<Gui>())
            container.RegisterSceneSingleton<Gui>(persistent: true);
        if (!container.IsRegistred<AdjustableWidgetsContainer>())
            container.RegisterSceneSingleton<AdjustableWidgetsContainer>(persistent: true);
        if (!container.IsRegistred<Competition>())
            container.RegisterSceneSingleton<Competition>(persistent: true);
        if (!container.IsRegistred<ILocalization>())
            container.RegisterInstance<ILocalization>(new BuiltInLocalization());
    }

    protected override void OnDestroy()
    {
        if (BattleUi == null)
            return;
        _gui?.Close(BattleUi.GameObject);
        BattleUi = null;
    }
}
