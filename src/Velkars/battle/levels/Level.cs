using Velkars.Engine.UI;
using Velkars.Shared.App;
using Velkars.UI;

namespace Velkars.Battle.Levels;

/// <summary>One battle level of the catalogue: the scene's name and the round types it can host.</summary>
public sealed class Level
{
    /// <summary>The scene's name; also the localisation term of the level's display name.</summary>
    public string _levelName = "";
    public List<RoundType> _gameModes = new();
    /// <summary>A disabled level is never drawn.</summary>
    public bool _isEnabled = true;
    /// <summary>Shown in the server list.</summary>
    public Sprite? _serverImage;
    /// <summary>Shown by the custom-game screen.</summary>
    public Sprite? _mapSplash;

    public string LevelName => _levelName;

    /// <summary>The level's display name in the current language (the term itself without a localisation service).</summary>
    public string LocalizedName =>
        ContainerHolder.Container.Resolve<ILocalization>() is { } localization ? localization.Get(_levelName) : _levelName;

    public override string ToString() => _levelName;
}
