using Velkars.Engine.Core;
using Velkars.Engine.UI;

namespace Velkars.UI;

/// <summary>Sprites by name, a persistent scene service; it knows no sprite yet, so every lookup gives the default (none).</summary>
public class SpritesDatabase : Behaviour
{
    public Sprite? DefaultSprite;

    public Sprite? GetSprite(string name) => DefaultSprite;
}
