using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Shared.App;

namespace Velkars.Battle;

/// <summary>The design data of the headquarters raid; the edition's copy is held by <see cref="GameDependentTemplates"/>.</summary>
public class HQRaidData : DataAsset
{
    /// <summary>The edition's raid data, or null when there is none.</summary>
    public static HQRaidData? instance => ContainerHolder.Container.Resolve<GameDependentTemplates>()?.HqRaidData;
}

/// <summary>The raid's menu data: the localisation terms of its loading tips.</summary>
public class HQRaidMenuData : DataAsset
{
    private static HQRaidMenuData? _instance;

    public List<string> loadingHelpKeys = new();

    /// <summary>The edition's menu data, taken from <see cref="GameDependentTemplates"/> on first use.</summary>
    public static HQRaidMenuData? instance
    {
        get
        {
            if (EngineObject.IsValid(_instance))
                return _instance;
            _instance = ContainerHolder.Container.Resolve<GameDependentTemplates>()?.HqRaidMenuData;
            if (_instance == null)
                Log.Error("Can't load HQRaidMenuData resource");
            return _instance;
        }
    }
}
