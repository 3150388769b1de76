using Velkars.Engine.Core;
using Velkars.Engine.UI;

namespace Velkars.Common;

/// <summary>
/// Replaces the sprite of its image by the one of the same name in the resource folder
/// <see cref="ReplacePathPrefix"/>, when an edition sets one.
/// </summary>
public class IconReplacer : Behaviour
{
    private static readonly WorldLocal<string> ReplacePathPrefixSlot = new(static () => "", heldByHost: true);
    public static string ReplacePathPrefix { get => ReplacePathPrefixSlot.Value; set => ReplacePathPrefixSlot.Value = value; }

    /// <summary>Finds a sprite resource by path; the sprite registry of the interface sets it.</summary>
    private static readonly WorldLocal<Func<string, Sprite?>> SpriteResourcesSlot = new(static () => _ => null, heldByHost: true);
    public static Func<string, Sprite?> SpriteResources { get => SpriteResourcesSlot.Value; set => SpriteResourcesSlot.Value = value; }

    protected override void Start()
    {
        if (!string.IsNullOrEmpty(ReplacePathPrefix))
            ReplaceIcon();
    }

    public void ReplaceIcon()
    {
        Image? image = GetComponent<Image>();
        if (image?.Sprite == null)
            return;
        Sprite? replacement = LoadSprite(ReplacePathPrefix + "/" + image.Sprite.Name);
        if (replacement != null)
            image.Sprite = replacement;
    }

    /// <summary>The sprite stored under the path, or null.</summary>
    public Sprite? LoadSprite(string path) => SpriteResources(path);
}
