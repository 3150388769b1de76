using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Shared.App;

namespace Velkars.Battle;

/// <summary>The raid's menu data: the level it opens at, how long one raid lasts, the tutorial slides and the loading tips.</summary>
public class HQRaidMenuData : DataAsset
{
    private static readonly WorldLocal<HQRaidMenuData?> InstanceSlot = new(static () => default!, heldByHost: true);
    private static HQRaidMenuData? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    /// <summary>The player level a raid needs.</summary>
    public int _requiredLevel = 5;
    /// <summary>Seconds of server time a raid lasts from its first battle.</summary>
    public float _raidTime = 600;
    /// <summary>The localisation terms of the tutorial's slides, in order.</summary>
    public List<string> _tutorialKeys = new();
    public List<string> loadingHelpKeys = new();
    /// <summary>What the raid's store sells for ace tokens.</summary>
    public Store.StoreStock store = new();

    public int requiredLevel => _requiredLevel;
    public float raidTime => _raidTime;
    public IReadOnlyList<string> tutorialKeys => _tutorialKeys;

    /// <summary>The menu data when there is some, without the error of a missing one (read every frame by the menu).</summary>
    public static HQRaidMenuData? Quiet
    {
        get
        {
            if (EngineObject.IsValid(_instance))
                return _instance;
            var root = ContainerHolder.Container;
            return root.IsRegistred<GameDependentTemplates>() ? root.Resolve<GameDependentTemplates>()?.HqRaidMenuData : null;
        }
    }

    /// <summary>The edition's menu data, taken from <see cref="GameDependentTemplates"/> on first use.</summary>
    public static HQRaidMenuData? instance
    {
        get
        {
            if (EngineObject.IsValid(_instance))
                return _instance;
            var root = ContainerHolder.Container;
            _instance = root.IsRegistred<GameDependentTemplates>() ? root.Resolve<GameDependentTemplates>()?.HqRaidMenuData : null;
            if (_instance == null)
                Log.Error("Can't load HQRaidMenuData resource");
            return _instance;
        }
        set => _instance = value;
    }
}
