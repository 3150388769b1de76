using Velkars.Engine.Core;
using Velkars.Services.Ads;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Store;
using Velkars.Tests.Sync;
using Velkars.UI;

namespace Velkars.Tests.Store;

/// <summary>
/// A running player state behind the command processor, the screen manager, and a local store in the test's
/// data folder whose purchases are answered by the test (an answer given in advance, or a held window).
/// </summary>
public abstract class StoreWorld : CommandWorld
{
    protected LocalStore Store;
    protected SharedLogicCore Engine;
    protected readonly HeldWindow Window = new();

    protected StoreWorld()
    {
        Purchaser.ResetStore();
        PremiumShopData.Reset();
        VipByAdsDialog.canShow = true;
        Store = NewStore();
        Purchaser.StoreFactory = () => Store;
        Engine = StartEngine();
    }

    public override void Dispose()
    {
        Purchaser.ResetStore();
        Purchaser.StoreFactory = () => new LocalStore(Data.Path);
        AdsController.ProviderFactory = () => new LocalAdsProvider();
        PremiumShopData.Reset();
        VipByAdsDialog.canShow = true;
        base.Dispose();
    }

    protected LocalStore NewStore() => new(Data.Path) { Ui = Window };

    /// <summary>A new run of the game's store on the same data folder (the kept transactions stay).</summary>
    protected Purchaser Restart(LocalStoreAnswer? answer = null)
    {
        foreach (Purchaser old in EngineObject.FindObjectsOfType<Purchaser>())
            EngineObject.DestroyImmediate(old.GameObject);
        Purchaser.ResetStore();
        Store = NewStore();
        Store.AutoAnswer = answer;
        Purchaser.StoreFactory = () => Store;
        return StartPurchaser();
    }

    protected Purchaser StartPurchaser()
    {
        var purchaser = Root.Resolve<Purchaser>()!;
        Host.Step();
        return purchaser;
    }

    protected MoneyModule Money => Engine.GetModule<MoneyModule>()!;

    protected int ClaimCommands => (Processor.RAMBuffer.commandsList ?? new())
        .Count(c => Serializer.Deserialize<CommandContainer>(c.SerializedCommandData!).CommandId == Velkars.Sync.Commands.SharedLogicCommand.PremiumShopModule.ClaimItemId);

    /// <summary>The message boxes now shown, by caption.</summary>
    protected List<string> ShownBoxes => EngineObject.FindObjectsOfType<GenericMessageBoxScreen>()
        .Where(b => b.GameObject.ActiveInHierarchy).Select(b => b.Caption).ToList();

    /// <summary>A store window that keeps the answer for the test to give.</summary>
    protected sealed class HeldWindow : ILocalStoreUi
    {
        public Action<LocalStoreAnswer>? Pending;
        public StoreProduct? Product;

        public void Show(StoreProduct product, string storeName, Action<LocalStoreAnswer> answer)
        {
            Product = product;
            Pending = answer;
        }

        public void Answer(LocalStoreAnswer answer)
        {
            Action<LocalStoreAnswer>? pending = Pending;
            Pending = null;
            pending?.Invoke(answer);
        }
    }
}
