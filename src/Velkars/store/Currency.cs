using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Modules;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Store;

/// <summary>
/// One wallet entry: a currency with its icon and text colour. <see cref="Value"/> asks the player state's money
/// module on every read; nothing here can change a balance.
/// </summary>
[Serializable]
public class Currency
{
    public const string DirectChangeRefused = "Tried to change CURRENCY directly! Use SharedLogic";

    public CurrencyType Type;
    public Sprite? Icon;
    public Color Color = Color.White;
    private MoneyModule? _money;

    /// <summary>The balance of <see cref="Type"/> now (0 without a player state). Writing it is refused.</summary>
    public int Value
    {
        get
        {
            _money ??= ContainerHolder.Container.Resolve<MoneyModule>();
            return _money?.GetAmount(Type) ?? 0;
        }
        set => Log.Error(DirectChangeRefused);
    }

    public void AddValue(int value) => Value = Value + value;

    public void CleareMoney() => Value = 0;

    public void Load()
    {
    }

    public void Save()
    {
    }
}
