using System.Globalization;
using Velkars.Engine.Core;
using Velkars.Engine.UI.Controls;
using Velkars.Shared.App;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.UI;

namespace Velkars.Store;

/// <summary>The chest feature's demonstration screen: a rarity typed in the field opens that chest's opening screen.</summary>
public class ChestScreen : Behaviour
{
    [Dependency] private IChestsConcreteGameInterface? _chestsConcreteGameInterface = null;
    [Dependency] private ChestModule? _chestModule = null;
    [Dependency] private Gui? _gui = null;

    /// <summary>Builds the opening screen to show.</summary>
    public Func<ChestManager>? _chestManagerTemplate;
    public InputField? _debugInputField;
    [NonSerialized] private ChestManager? _chestManager;

    public ChestManager? Current => _chestManager != null && _chestManager.IsAlive ? _chestManager : null;

    public bool HasGameServices => _chestsConcreteGameInterface != null || _chestModule != null || _gui != null;

    protected override void Start() => ContainerHolder.Container.BuildUp(typeof(ChestScreen), this);

    /// <summary>Opens the chest whose rarity the field holds; a text that is not a whole number opens nothing.</summary>
    public void DebugGiveChestByRarity()
    {
        if (_chestManagerTemplate == null || !int.TryParse(_debugInputField?.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int rarity))
            return;
        ChestManager manager = _chestManagerTemplate();
        manager.ChestRarity = rarity;
        manager.ChestNumber = rarity;
        manager.OnClose += OnManagerClosed;
        _chestManager = manager;
        GameObject.SetActive(false);
    }

    private void OnManagerClosed()
    {
        if (_chestManager != null)
            _chestManager.OnClose = (_chestManager.OnClose - OnManagerClosed) ?? (() => { });
        _chestManager = null;
        GameObject.SetActive(true);
    }
}
