using Velkars.Engine.Core;
using Velkars.Engine.UI;

namespace Velkars.UI;

/// <summary>
/// Sprites by name for reward, shop and rank cells: atlases first, then the sprite list (also by lower-case name),
/// then an icon drawn from the name itself, so that no item, currency or rank is ever shown as a blank square.
/// </summary>
public class SpritesDatabase : Behaviour
{
    public const string NotFoundFormat = "Can't find sprite with name: '{0}'";

    public Sprite? _defaultSprite;
    public SpriteAtlas[] _atlases = Array.Empty<SpriteAtlas>();
    public List<Sprite> Sprites = new();

    /// <summary>Draw a named icon for names nothing else knows (until the art exists); off gives the default sprite.</summary>
    public bool DrawMissingIcons = true;

    private readonly Dictionary<string, Sprite> _spritesDict = new();
    private readonly Dictionary<string, Sprite> _drawn = new();
    private bool _initDone;

    public Sprite? DefaultSprite => _defaultSprite ??= SpriteIcons.Make("default");

    public Sprite? GetSprite(string n)
    {
        if (!_initDone)
        {
            _initDone = true;
            foreach (Sprite s in Sprites)
            {
                if (s == null)
                    continue;
                _spritesDict[s.Name] = s;
                string lower = s.Name.ToLowerInvariant();
                if (lower != s.Name)
                    _spritesDict[lower] = s;
            }
        }
        n ??= "";
        foreach (SpriteAtlas atlas in _atlases)
            if (atlas?.GetSprite(n) is { } fromAtlas)
                return fromAtlas;
        if (_spritesDict.TryGetValue(n, out Sprite? found) || _spritesDict.TryGetValue(n.ToLowerInvariant(), out found))
            return found;
        if (DrawMissingIcons && n.Length > 0)
        {
            if (!_drawn.TryGetValue(n, out Sprite? drawn))
                _drawn[n] = drawn = SpriteIcons.Make(n);
            return drawn;
        }
        Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, NotFoundFormat, n));
        return DefaultSprite;
    }
}
