/*
 * Builds and serves camouflage icons. Build adds the registry to a host, takes one aircraft icon
 * as the outline and has Painted lay each camouflage texture over it; GetIconByName then finds a
 * result by its sprite name.
 */
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;

namespace Velkars.Menu;

/// <summary>The registry of camouflage icons by sprite name; the first one created stays.</summary>
public class UIIconHolder : Behaviour
{
    private static readonly WorldLocal<UIIconHolder?> InstanceSlot = new(static () => default!, heldByHost: true);
    public static UIIconHolder? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    public List<Sprite?> iconCollection = new();

    protected override void Awake()
    {
        // A later registry does not replace the first in Instance, but its own list still works.
        if (Instance == null)
            Instance = this;
    }

    public Sprite? GetIconByName(string name) => iconCollection.FirstOrDefault(s => s != null && s.Name == name);

    /// <summary>The registry of the menu: every camouflage of the catalogue painted on an aircraft's outline.</summary>
    public static UIIconHolder Build(GameObject host)
    {
        var holder = host.AddComponent<UIIconHolder>();
        var catalogue = KR_LodoutData.instance.Items.Select(go => go.GetComponent<KR_Item>()).Where(i => i != null).Select(i => i!).ToList();
        // The first aircraft that has an icon lends its outline to all camouflages; with none, the
        // registry is returned empty.
        Sprite? outline = catalogue.Where(i => i.itemClass == ItemClass.SHIP).Select(i => i.GetIcon()).FirstOrDefault(i => i != null);
        if (outline == null)
            return holder;
        foreach (KR_Item item in catalogue.Where(i => i.itemClass == ItemClass.COLOR))
            if (item.GetComponent<Vehicles.ItemShipCamouflage>()?.GetCamo().Texture is Texture2D camo)
                holder.iconCollection.Add(Painted(outline, camo));
        return holder;
    }

    /// <summary>The outline's picture with its colour replaced by the camouflage pattern, keeping its shading and edges.</summary>
    public static Sprite Painted(Sprite outline, Texture2D camo)
    {
        var source = (Texture2D)outline.Texture;
        Rect r = outline.Rect;
        int w = (int)r.Width, h = (int)r.Height;
        // The texture starts transparent, so pixels skipped below stay clear.
        var tex = new Texture2D(w, h, new Color32(0, 0, 0, 0)) { Name = camo.Name + "_ico", WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // The rectangle's offset is added because the sprite may be only a part of its
                // texture.
                Color32 p = source.GetPixel((int)r.X + x, (int)r.Y + y);
                if (p.A == 0)
                    continue;
                // The pattern repeats twice each way: with w 100 and a camouflage 256 wide, x 25
                // reads column 128 and x 50 wraps to 0.
                Color32 c = camo.GetPixel(x * camo.Width / w * 2 % camo.Width, y * camo.Height / h * 2 % camo.Height);
                // A mean brightness of 200 keeps the pattern's colour, 100 halves it; black stops
                // at 0.35 and white at 1.15.
                float shade = Math.Clamp((p.R + p.G + p.B) / (3f * 200f), 0.35f, 1.15f);
                // Shade can exceed 1, so each channel is capped at 255 before the cast to byte.
                tex.SetPixel(x, y, new Color32((byte)Math.Min(255, c.R * shade), (byte)Math.Min(255, c.G * shade), (byte)Math.Min(255, c.B * shade), p.A));
            }
        tex.Apply();
        var sprite = Sprite.Create(tex);
        // GetIconByName compares this name, so callers must ask for the camouflage texture's name
        // followed by "_ico".
        sprite.Name = tex.Name;
        return sprite;
    }
}
