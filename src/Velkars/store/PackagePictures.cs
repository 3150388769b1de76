using Velkars.Battle;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;
using Velkars.Menu;
using Velkars.Shared.App;

namespace Velkars.Store;

/// <summary>
/// The offer banner's pictures, drawn by the game from what each package holds: its first item's catalogue icon on
/// a card of that item's rarity colour, with the icons of the currencies it pays beside it. The edition's banner
/// pictures (<see cref="GameDependentTemplates.SpecialOfferBannerSprites"/>) get one per package that has none.
/// </summary>
public static class PackagePictures
{
    public const int Width = 192, Height = 128;
    private const int Corner = 14;

    private static readonly WorldLocal<Dictionary<string, Sprite>> CacheSlot = new(static () => new Dictionary<string, Sprite>(StringComparer.Ordinal), heldByHost: true);
    private static Dictionary<string, Sprite> Cache => CacheSlot.Value;

    /// <summary>
    /// Makes sure the edition's data holder exists (a persistent one when none is registered) and lists a picture
    /// for every package of the shop data; pictures the edition already has are kept.
    /// </summary>
    public static GameDependentTemplates Provide()
    {
        var root = ContainerHolder.Container;
        GameDependentTemplates? templates = root.IsRegistred<GameDependentTemplates>() ? root.Resolve<GameDependentTemplates>() : null;
        if (templates == null || !templates.IsAlive)
            templates = new GameObject(nameof(GameDependentTemplates)).AddComponent<GameDependentTemplates>();
        if (PremiumShopData.IfDefined is not { } data)
            return templates;
        var sprites = templates.SpecialOfferBannerSprites.Where(s => s != null).ToList();
        foreach (PremiumPackagesItem package in data.Packages)
            if (!sprites.Any(s => s.Name == package.Name))
                sprites.Add(Draw(package));
        templates.SpecialOfferBannerSprites = sprites.ToArray();
        return templates;
    }

    /// <summary>The package's picture, named like the package (drawn once per run).</summary>
    public static Sprite Draw(PremiumPackagesItem package)
    {
        if (Cache.TryGetValue(package.Name, out Sprite? cached))
            return cached;
        KR_Item? item = package.Items.Select(id => KR_LodoutData.instance.GetItemById(id)?.GetComponent<KR_Item>()).FirstOrDefault(i => i != null);
        RareColorHolder? colours = RareColorHolder.Instance;
        Color card = item != null && colours != null ? colours.GetColorByItem(item) : new Color(0.98f, 0.62f, 0.18f);
        var tex = new Texture2D(Width, Height, new Color32(0, 0, 0, 0)) { Name = "Package_" + package.Name, WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < Height; y++)
        {
            float t = y / (float)(Height - 1);   // 0 at the bottom
            var shade = new Color(card.R * (0.25f + 0.35f * t), card.G * (0.25f + 0.35f * t), card.B * (0.25f + 0.35f * t), 1f);
            for (int x = 0; x < Width; x++)
                if (InsideRounded(x, y))
                    tex.SetPixel(x, y, shade);
        }
        var currencies = package.Currencies.Where(c => c.Cost > 0).Select(c => colours?.GetCurrencyHolderByType(c.Type)?.SmallIcon).Where(s => s != null).ToList();
        Sprite? main = item?.GetIcon() ?? currencies.FirstOrDefault();
        int mainSize = currencies.Count > 0 && item != null ? 104 : 112;
        if (main != null)
            Blit(tex, main, currencies.Count > 0 && item != null ? 12 : (Width - mainSize) / 2, (Height - mainSize) / 2, mainSize);
        if (item != null)
        {
            int size = currencies.Count > 1 ? 48 : 60;
            int top = (Height + size * currencies.Count + 8 * (currencies.Count - 1)) / 2;
            for (int i = 0; i < currencies.Count; i++)
                Blit(tex, currencies[i]!, Width - size - 16, top - (i + 1) * size - i * 8, size);
        }
        tex.Apply();
        var sprite = Sprite.Create(tex);
        sprite.Name = package.Name;
        return Cache[package.Name] = sprite;
    }

    private static bool InsideRounded(int x, int y)
    {
        int cx = Math.Clamp(x, Corner, Width - 1 - Corner), cy = Math.Clamp(y, Corner, Height - 1 - Corner);
        int dx = x - cx, dy = y - cy;
        return dx * dx + dy * dy <= Corner * Corner;
    }

    /// <summary>Draws the sprite scaled into a square of <paramref name="size"/> at (x, y), blended by its alpha.</summary>
    private static void Blit(Texture2D target, Sprite sprite, int x, int y, int size)
    {
        if (sprite.Texture is not Texture2D source)
            return;
        Rect r = sprite.Rect;
        float scale = Math.Max(r.Width, r.Height) / size;
        int w = (int)(r.Width / scale), h = (int)(r.Height / scale);
        int ox = x + (size - w) / 2, oy = y + (size - h) / 2;
        for (int yy = 0; yy < h; yy++)
            for (int xx = 0; xx < w; xx++)
            {
                int tx = ox + xx, ty = oy + yy;
                if (tx < 0 || ty < 0 || tx >= target.Width || ty >= target.Height)
                    continue;
                int sx = Math.Min((int)(r.X + (xx + 0.5f) * scale), source.Width - 1);
                int sy = Math.Min((int)(r.Y + (yy + 0.5f) * scale), source.Height - 1);
                Color32 s = source.GetPixel(sx, sy);
                if (s.A == 0)
                    continue;
                Color32 d = target.GetPixel(tx, ty);
                float a = s.A / 255f;
                target.SetPixel(tx, ty, new Color32((byte)(s.R * a + d.R * (1 - a)), (byte)(s.G * a + d.G * (1 - a)), (byte)(s.B * a + d.B * (1 - a)),
                    (byte)Math.Max(s.A, d.A)));
            }
    }
}
