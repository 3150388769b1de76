using Velkars.Engine.UI;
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
    private Sprite? _serverImageSet, _mapSplashSet;
    private Lazy<Sprite?>? _map;

    /// <summary>Shown in the server list (the level's map when none was set).</summary>
    public Sprite? _serverImage
    {
        get => _serverImageSet ?? _map?.Value;
        set => _serverImageSet = value;
    }

    /// <summary>Shown by the custom-game screen (the level's map when none was set).</summary>
    public Sprite? _mapSplash
    {
        get => _mapSplashSet ?? _map?.Value;
        set => _mapSplashSet = value;
    }

    /// <summary>The level's map, drawn the first time a screen shows it (not while the game starts).</summary>
    public Func<Sprite?> Map
    {
        set => _map = new Lazy<Sprite?>(value, LazyThreadSafetyMode.None);
    }

    public string LevelName => _levelName;

    /// <summary>The level's display name in the current language ("Coast" for "02_Coast"), from the game's term tables.</summary>
    public string LocalizedName => LocalizationManager.Text(_levelName);

    public override string ToString() => _levelName;
}
