using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;

namespace Velkars.Engine.UI;

/// <summary>
/// Sprites found by name, usually cut from one packed texture (<see cref="Pack"/>). Registered atlases are found
/// by their own name through <see cref="SpriteAtlases"/>.
/// </summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly List<Sprite> _order = new();

    public SpriteAtlas(string name) => Name = name ?? "";

    public string Name { get; }

    public int SpriteCount => _order.Count;

    /// <summary>Adds a sprite under its name; a sprite of the same name is replaced.</summary>
    public void Add(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (_sprites.TryGetValue(sprite.Name, out var old))
            _order.Remove(old);
        _sprites[sprite.Name] = sprite;
        _order.Add(sprite);
    }

    /// <summary>The sprite of that name, or null.</summary>
    public Sprite? GetSprite(string name) => name != null && _sprites.TryGetValue(name, out var s) ? s : null;

    /// <summary>Every sprite, in the order added.</summary>
    public Sprite[] GetSprites() => _order.ToArray();

    /// <summary>
    /// Packs pictures into one texture (rows of pictures, tallest first, with a padding of transparent pixels
    /// around each) and makes one sprite per picture, named as given. Borders are kept per name when given.
    /// </summary>
    public static SpriteAtlas Pack(string name, IReadOnlyList<(string Name, Texture2D Picture)> pictures,
        IReadOnlyDictionary<string, Vector4>? borders = null, int padding = 2, int maxWidth = 2048)
    {
        var atlas = new SpriteAtlas(name);
        if (pictures.Count == 0)
            return atlas;
        var order = Enumerable.Range(0, pictures.Count).OrderByDescending(i => pictures[i].Picture.Height).ToArray();
        int widest = pictures.Max(p => p.Picture.Width) + 2 * padding;
        int width = Math.Max(widest, Math.Min(maxWidth, NextPow2((int)Math.Ceiling(Math.Sqrt(pictures.Sum(p =>
            (double)(p.Picture.Width + 2 * padding) * (p.Picture.Height + 2 * padding)))))));
        var places = new (int X, int Y)[pictures.Count];
        int x = 0, y = 0, rowHeight = 0;
        foreach (int i in order)
        {
            var pic = pictures[i].Picture;
            int w = pic.Width + 2 * padding, h = pic.Height + 2 * padding;
            if (x + w > width)
            {
                x = 0;
                y += rowHeight;
                rowHeight = 0;
            }
            places[i] = (x + padding, y + padding);
            x += w;
            rowHeight = Math.Max(rowHeight, h);
        }
        int height = NextPow2(y + rowHeight);
        var texture = new Texture2D(width, height, new Color32(0, 0, 0, 0)) { Name = name };
        for (int i = 0; i < pictures.Count; i++)
        {
            var (picName, pic) = pictures[i];
            var (px, py) = places[i];
            for (int yy = 0; yy < pic.Height; yy++)
                for (int xx = 0; xx < pic.Width; xx++)
                    texture.SetPixel(px + xx, py + yy, pic.GetPixel(xx, yy));
            Vector4 border = borders != null && borders.TryGetValue(picName, out var b) ? b : default;
            var sprite = Sprite.Create(texture, new Rect(px, py, pic.Width, pic.Height), new Vector2(0.5f, 0.5f), 100f, border);
            sprite.Name = picName;
            atlas.Add(sprite);
        }
        texture.Apply();
        return atlas;
    }

    private static int NextPow2(int v)
    {
        int p = 1;
        while (p < v)
            p <<= 1;
        return p;
    }
}

/// <summary>Sprite atlases by name, process-wide: what is registered is found by its name.</summary>
public static class SpriteAtlases
{
    private static readonly WorldLocal<Dictionary<string, SpriteAtlas>> AtlasesSlot = new(static () => new Dictionary<string, SpriteAtlas>(StringComparer.Ordinal), heldByHost: true);
    private static Dictionary<string, SpriteAtlas> Atlases => AtlasesSlot.Value;

    /// <summary>Registers an atlas under its name, replacing one of the same name.</summary>
    public static void Register(SpriteAtlas atlas)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        Atlases[atlas.Name] = atlas;
    }

    public static bool Unregister(string name) => Atlases.Remove(name);

    /// <summary>The registered atlas of that name, or null (logged).</summary>
    public static SpriteAtlas? Get(string name)
    {
        if (Atlases.TryGetValue(name, out var a))
            return a;
        Log.Warning($"No sprite atlas named '{name}'");
        return null;
    }

    /// <summary>A sprite by atlas and sprite name, or null.</summary>
    public static Sprite? GetSprite(string atlas, string sprite) => Get(atlas)?.GetSprite(sprite);
}
